/*
 * Runs the Delay component through engine frames to see its object hide and return, and sends a
 * texture through a file on disk to compare its pixels.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Framework;

[Collection("Engine")]
public sealed class DelayTests
{
    [Fact]
    public void TheObjectAndItsChildrenHideWhenStartedAndShowAfterTheDelay()
    {
        using var bed = GameTestBed.With().Start();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Delay>().delayTime = 0.5f;

        bed.Host.Step();
        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveSelf);

        // Forty frames must add up to at least the 0.5 delay; a shorter frame step in the bed
        // would need more of them.
        bed.Host.Step(40);
        Assert.True(parent.ActiveSelf);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void ASavedTextureReadsBackAsTheSamePixels()
    {
        using var bed = GameTestBed.With().Assets().Start();
        var texture = new Texture(2, 1);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        // The pixels differ in colour and alpha, so swapped channels, swapped order or lost
        // transparency would show.
        texture.SetPixel(1, 0, new Color32(0, 0, 255, 128));
        var path = Path.Combine(bed.Folders.Persistent, "t.png");

        IOHelper.SaveTexture(texture, path);

        Assert.Equal(texture.Pixels, Texture.FromImageBytes(File.ReadAllBytes(path), "t").Pixels);
    }
}
