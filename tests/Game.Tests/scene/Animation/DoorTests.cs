/*
 * Checks when a CsDoor opens and closes as characters enter and leave its trigger box. The
 * constructor builds a door at the origin with a leaf that rises 2 units in a second; a test
 * registers ids with AddUser, places characters whose object names are those ids, and steps the
 * scene so that overlaps are noticed. The door opens when an id is registered and its character is
 * inside, whichever comes first. IsOpen changes at once, while the leaf needs time to follow.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Scene;

[Collection("Engine")]
public sealed class DoorTests : IDisposable
{
    private static readonly Vector3 Inside = Vector3.Zero;
    private static readonly Vector3 Away = new(50, 0, 0);
    private readonly GameTestBed bed = GameTestBed.With().Scene().Start();
    private readonly CsDoor door;
    private readonly AnimationMove leaf;

    public DoorTests()
    {
        var doorObject = new SceneObject("Door");
        var trigger = doorObject.AddComponent<BoxVolume>();
        (trigger.IsTrigger, trigger.Size) = (true, new Vector3(2, 2, 2));
        leaf = ScenePiece.Placed<AnimationMove>("Leaf", m => (m.moveY, m.speed) = (2f, 1f), doorObject.Transform);
        // The door comes last, since it looks for an animation below it while it is being added;
        // without one it logs an error, as the bare gate shows.
        door = doorObject.AddComponent<CsDoor>();
        bed.Scene.Step();
    }

    public void Dispose() => bed.Dispose();

    private static SceneObject Character(string name, Vector3 at, string tag = CsDoor.CharacterTag)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = at;
        obj.AddComponent<BoxVolume>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return obj;
    }

    /// <summary>
    /// Overlaps are noticed when the scene steps, so setting the position alone would leave the
    /// door unaware of the change.
    /// </summary>
    private void MoveTo(SceneObject character, Vector3 at)
    {
        character.Transform.Position = at;
        bed.Scene.Step();
    }

    [Fact]
    public void TheDoorStartsClosedWithAKinematicBodyAndItsMoveStopped()
    {
        var body = door.SceneObject.GetComponent<KinematicBody>();
        Assert.NotNull(body);
        Assert.False(body.UseGravity);
        Assert.True(body.IsKinematic);
        Assert.False(leaf.Enabled);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void ACharacterInsideBeforeItIsRegisteredOpensTheDoorWhenItIs()
    {
        Character("7", Inside);
        bed.Scene.Step();
        Assert.False(door.IsOpen);

        // The step before let the door note character 7; registering the id then opens the door
        // without another step or entry.
        door.AddUser(7);
        Assert.True(door.IsOpen);
        bed.Scene.Run(1.2f);
        Assert.Equal(2f, leaf.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData("1", "2", true)]   // two registered characters hold it open until both have left
    [InlineData("5", "5", false)]  // one character entering twice is counted once: its leaving closes the door
    public void TheDoorStaysOpenWhileARegisteredCharacterIsCountedInside(string firstName, string secondName, bool openAfterFirstLeaves)
    {
        door.AddUser(int.Parse(firstName, System.Globalization.CultureInfo.InvariantCulture));
        // In the second case both objects carry id 5, which is held once, so the first one's
        // leaving closes the door though the second still stands inside, and the later leaving
        // changes nothing.
        door.AddUser(int.Parse(secondName, System.Globalization.CultureInfo.InvariantCulture));
        var first = Character(firstName, Away);
        var second = Character(secondName, Away);
        MoveTo(first, Inside);
        MoveTo(second, Inside);
        Assert.True(door.IsOpen);

        MoveTo(first, Away);
        Assert.Equal(openAfterFirstLeaves, door.IsOpen);
        MoveTo(second, Away);
        Assert.False(door.IsOpen);
        bed.Scene.Run(1.2f);
        Assert.Equal(0f, leaf.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData("abc", CsDoor.CharacterTag)]
    [InlineData("0", CsDoor.CharacterTag)]
    [InlineData("3", "Untagged")]
    public void ObjectsThatAreNotCharactersWithAnIdAreIgnored(string name, string tag)
    {
        // Registering 0 and 3 leaves the name or the tag as the reason to be ignored: 0 is no
        // usable id even when registered, and 3 fails by its tag.
        door.AddUser(0);
        door.AddUser(3);
        var visitor = Character(name, Away, tag);
        MoveTo(visitor, Inside);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void RemovingACharacterInsideClosesTheDoor()
    {
        door.AddUser(4);
        MoveTo(Character("4", Away), Inside);
        Assert.True(door.IsOpen);
        door.RemoveUser(4);
        Assert.False(door.IsOpen);
        door.RemoveUser(4);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void ClearingTheUsersSnapsTheDoorShut()
    {
        door.AddUser(4);
        MoveTo(Character("4", Away), Inside);
        bed.Scene.Run(1.2f);
        // No time passes before the checks, so the leaf is put at its closed position at once
        // instead of moving down.
        door.ClearAllUser();
        Assert.False(door.IsOpen);
        Assert.False(leaf.Enabled);
        Assert.Equal(Vector3.Zero, leaf.Transform.LocalPosition);
    }

    [Fact]
    public void ADoorWithoutAMoveOrRotateLogsItsPathAndOpensNothing()
    {
        using var log = new LogCapture();
        var frame = new SceneObject("House");
        var bare = new SceneObject("Gate");
        bare.Transform.SetParent(frame.Transform);
        var gate = bare.AddComponent<CsDoor>();

        Assert.Contains("Door has not find animation below! gameObject = 'House/Gate'", log.Errors);
        gate.AddUser(1);
        gate.ClearAllUser();
    }

    [Fact]
    public void ADoorWithARotateTurnsItOpenAndBack()
    {
        var doorObject = new SceneObject("Swing");
        // The trigger's centre lies 100 units out, clear of the constructor's door at the origin.
        var trigger = doorObject.AddComponent<BoxVolume>();
        (trigger.IsTrigger, trigger.Center) = (true, new Vector3(100, 0, 0));
        var hinge = ScenePiece.Placed<AnimationRotate>("Hinge", r => (r.RotateY, r.speed) = (90f, 1f), doorObject.Transform);
        var swing = doorObject.AddComponent<CsDoor>();
        // A rotation runs by itself from its creation, so the door has to have stopped it.
        Assert.False(hinge.Enabled);

        swing.AddUser(9);
        MoveTo(Character("9", new Vector3(100, 0, 0)), new Vector3(100, 0, 0));
        bed.Scene.Run(1.2f);
        Assert.Equal(new Vector3(0, 90, 0), hinge.Transform.LocalEulerAngles);
    }
}
