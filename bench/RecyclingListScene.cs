using System.Numerics;
using Engine;
using Toolkit;

namespace Bench;

/// <summary>
/// A 720 × 1280 clipping scroll view over a recycling list of 20 items of 100 pixels (a sliced sprite and a label
/// each) standing for a list of many more whose texts differ in length, scrolled by a set number of pixels each
/// frame and turned back at either end. Items that scroll out are filled with the next text, so a label's quad
/// count, and with it its draw call's, changes as the list moves.
/// </summary>
internal sealed class RecyclingListScene : IDisposable
{
    private const int Items = 20;
    private readonly UiScene scene;
    private readonly UIScrollView view;
    private readonly VariableWrapContent list;
    private readonly int count;
    private readonly float step;
    private float direction = 1f;

    private RecyclingListScene(UiScene scene, UIScrollView view, VariableWrapContent list, int count, float step)
    {
        this.scene = scene;
        this.view = view;
        this.list = list;
        this.count = count;
        this.step = step;
    }

    public UiScene Scene => scene;

    /// <summary>A list of <paramref name="count"/> items scrolled by <paramref name="step"/> pixels a frame.</summary>
    public static RecyclingListScene Create(int count, float step)
    {
        var scene = UiScene.Create();
        var panel = scene.Add<UIPanel>("view", scene.Root.Transform);
        panel.Clipping = UIClipKind.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 720, 1280);
        var view = panel.SceneObject.AddComponent<UIScrollView>();
        view.Effect = UIScrollView.DragEffect.None;
        var listObject = new SceneObject("list");
        listObject.SetActive(false);
        listObject.Transform.SetParent(panel.Transform, keepWorld: false);
        listObject.Transform.LocalPosition = new Vector3(0, 640, 0);
        var labels = new UILabel[Items];
        for (var i = 0; i < Items; i++)
        {
            var item = scene.Add<UIWidget>("item" + i, listObject.Transform, new Vector3(0, -100 * i, 0));
            item.SetDimensions(700, 100);
            scene.Sprite(item.Transform, Vector3.Zero, sliced: true, depth: 0).SetDimensions(680, 90);
            labels[i] = scene.Label(item.Transform, Vector3.Zero, ItemTexts.Get(i), 1);
        }

        var list = listObject.AddComponent<VariableWrapContent>();
        list.minIndex = 0;
        list.maxIndex = count - 1;
        list.onInitializeItem = (item, _, data) => labels[int.Parse(item.Name.AsSpan(4))].Text = ItemTexts.Get(data);
        listObject.SetActive(true);
        scene.Step();
        scene.Step();
        return new RecyclingListScene(scene, view, list, count, step);
    }

    public void ScrollOneFrame()
    {
        if ((direction > 0 && list.tailIndex >= count - 1) || (direction < 0 && list.headIndex <= 0))
        {
            direction = -direction;
        }

        view.MoveRelative(new Vector3(0, step * direction, 0));
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The items' texts made beforehand, as a list's data would be (filling an item only picks one): a number and one
    /// to four words, 7 to 38 characters.
    /// </summary>
    private static class ItemTexts
    {
        private static readonly string[] Words = ["oak", "lantern", "harbour", "gold", "tea", "workshop", "silver", "mill", "bakery", "ribbon", "market", "sky"];

        private static readonly string[] Texts = Enumerable.Range(0, 10_000).Select(Text).ToArray();

        public static string Get(int index) => Texts[index % Texts.Length];

        private static string Text(int index) =>
            $"{index:0000} " + string.Join(' ', Enumerable.Range(0, 1 + index * 7 % 4).Select(w => Words[(index * 5 + w * 11) % Words.Length]));
    }
}
