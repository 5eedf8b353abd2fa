/*
 * Checks behaviour of toolkit widgets through simulated input, direct notifications and property
 * changes, with ui.Step running the frames between them. Button, Click and View build the common
 * scenes and gestures, while the remaining tests set up their own widgets. Several hooks under
 * test are static and so shared by all widgets; Dispose puts them back after each test. Handle
 * stands in for a script function so that a test can see whether the owner released it.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>The hooks and switches the game's widgets add to buttons, scroll views, springs, labels, toggles and tweens.</summary>
[Collection("Engine")]
public sealed class ToolkitAdditionsTests : IDisposable
{
    private readonly UiFixture ui = new();

    /// <summary>
    /// These settings are static and outlive the fixture, so a filter or lock left behind would
    /// change how later tests behave.
    /// </summary>
    public void Dispose()
    {
        UIButton.ClickFilter = null;
        UIButton.CallBackWhenEnableChange = null;
        UIScrollView.GlobalSetCanMove = true;
        UILabel.GlobalFont = null;
        UIDragDropItem.OnDragEndCallBack = null;
        ui.Dispose();
    }

    private UIButton Button(UIButtonScaleType type = UIButtonScaleType.Size)
    {
        var sprite = ui.Sprite(UiFixture.TestAtlas(), "plain");
        sprite.SetDimensions(100, 50);
        sprite.SceneObject.AddComponent<UIBoxCollider>();
        var button = sprite.SceneObject.AddComponent<UIButton>();
        button.pressScaleType = type;
        // The pointer rests on the sprite and a frame runs, so the button is already in its Hover
        // state when a test receives it.
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();
        return button;
    }

    /// <summary>
    /// The press and the release each need a frame, because the toolkit reads the input state once
    /// per step.
    /// </summary>
    private void Click()
    {
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Host.Input.ReleaseButton();
        ui.Step();
    }

    [Fact]
    public void OnlyARealEnabledChangeCallsTheStaticHookFirstAndTheButtonsHookLast()
    {
        var button = Button();
        var calls = new List<string>();
        UIButton.CallBackWhenEnableChange = (b, was, now) => calls.Add($"static {was}->{now} state {b.CurrentState}");
        button.onChange = now => calls.Add($"button {now} state {button.CurrentState}");

        // The button is enabled from the start, so assigning true again is no change and neither
        // hook may run.
        button.IsEnabled = true;
        Assert.Empty(calls);

        button.IsEnabled = false;
        // The state named in each line proves the order: the static hook runs while the button is
        // still in Hover, the button's own hook after it has become Disabled.
        Assert.Equal(["static True->False state Hover", "button False state Disabled"], calls);
    }

    [Fact]
    public void AFilterThatRefusesStopsTheClickAndLeavesNoCurrentButton()
    {
        var button = Button();
        var clicks = 0;
        EventDelegate.Add(button.onClick, () => clicks++);
        UIButton? asked = null;
        UIButton.ClickFilter = b =>
        {
            asked = b;
            // Returning false refuses the click. The captured button shows that the filter was
            // really asked, so the zero count is not due to a click that never arrived.
            return false;
        };

        Click();

        Assert.Same(button, asked);
        Assert.Equal(0, clicks);
        Assert.Null(UIButton.Current);
    }

    [Fact]
    public void AClickAfterAFailingHandlerRunsNormally()
    {
        var button = Button();
        var clicks = 0;
        EventDelegate.Add(button.onClick, () =>
        {
            clicks++;
            if (clicks == 1)
            {
                // The throw happens while the click is being dispatched. The second click must
                // still reach the handler, so the failure may not leave behind state that blocks
                // later clicks.
                throw new InvalidOperationException("first click fails");
            }
        });

        Click();
        Click();

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ScalePressAppliesOnceKeepsTheTouchAreaAndDisablingRestoresIt()
    {
        var button = Button(UIButtonScaleType.Scale);
        var collider = button.SceneObject.GetComponent<UIBoxCollider>()!;
        collider.Size = new Vector3(100, 50, 0);
        ui.Host.Input.PressButton();
        ui.Step();
        // The button is already pressed; forcing the same state again must not scale twice, which
        // would give 0.81 in place of 0.9.
        button.SetState(UIButtonColor.State.Pressed, true);

        Assert.Equal(0.9f, button.Transform.LocalScale.X, 4);
        // The collider grows to 100 × 1.1 / 0.9, about 122.2, to offset the smaller scale: on
        // screen it covers 122.2 × 0.9 = 110 units.
        Assert.Equal(100 * 1.1f / 0.9f, collider.Size.X, 3);

        // The pointer button is still held down here, so disabling alone has to undo the scale and
        // the collider size.
        button.IsEnabled = false;
        Assert.Equal(1f, button.Transform.LocalScale.X, 4);
        Assert.Equal(100f, collider.Size.X, 3);
    }

    [Fact]
    public void AButtonWhoseColliderIsAFlatAreaSwitchesItAndKeepsItsTouchAreaWhenScaled()
    {
        var sprite = ui.Sprite(UiFixture.TestAtlas(), "plain");
        // A flat area takes the place of the box collider, so the button has to find, resize and
        // switch it in the same way.
        var area = sprite.SceneObject.AddComponent<FlatArea>();
        area.Size = new Vector2(100, 50);
        var button = sprite.SceneObject.AddComponent<UIButton>();
        button.pressScaleType = UIButtonScaleType.Scale;
        ui.Step();

        button.SetState(UIButtonColor.State.Pressed, true);
        Assert.Equal(100 * 1.1f / 0.9f, area.Size.X, 3);
        button.SetState(UIButtonColor.State.Normal, true);
        Assert.Equal(new Vector2(100, 50), area.Size);

        button.IsEnabled = false;
        // Disabling the button switches off the area and not the component: button.Enabled stays
        // true while button.IsEnabled, which follows the area, reads false.
        Assert.False(area.Enabled);
        Assert.True(button.Enabled);
        Assert.False(button.IsEnabled);
    }

    [Fact]
    public void ASizePressOnA2DSpriteShrinksItAndLeavesItsColliderFlagAsSet()
    {
        var sprite = ui.Add<UI2DSprite>("Coin");
        sprite.Sprite2D = new Sprite(UiFixture.SolidTexture(64, 32, "sheet"), new Rect(16, 0, 32, 16));
        sprite.MakePixelPerfect();
        sprite.autoResizeBoxCollider = true;
        var button = sprite.SceneObject.AddComponent<UIButton>();
        ui.Step();

        button.SetState(UIButtonColor.State.Pressed, true);
        // Nine tenths of 32 by 16 is 28.8 by 14.4, and the fractions are cut off, not rounded.
        Assert.Equal((28, 14), (sprite.Width, sprite.Height));
        // Resizing on a press must leave this flag as the caller set it.
        Assert.True(sprite.autoResizeBoxCollider);

        button.SetState(UIButtonColor.State.Normal, true);
        Assert.Equal((32, 16), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void A2DSpriteDrawsItsSpritesPartOfTheTexture()
    {
        var sprite = ui.Add<UI2DSprite>("Coin");
        var sheet = UiFixture.SolidTexture(64, 32, "sheet");
        sprite.Sprite2D = new Sprite(sheet, new Rect(16, 0, 32, 16));
        sprite.SetDimensions(20, 20);

        ui.Step();

        Assert.Same(sheet, sprite.MainTexture);
        // The sprite starts at pixel 16 of 64 and ends at 48, so u runs from 0.25 to 0.75; 16 of
        // 32 rows give v from 0 to 0.5. The widget's size of 20 by 20 plays no part.
        Assert.Equal(new Vector2(0.25f, 0f), sprite.Geometry.Uvs.Buffer[0]);
        Assert.Equal(new Vector2(0.75f, 0.5f), sprite.Geometry.Uvs.Buffer[2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void SizePressShrinksTheSpriteAndReleaseRestoresIt(int type)
    {
        var button = Button((UIButtonScaleType)type);
        var sprite = button.SceneObject.GetComponent<UISprite>()!;
        ui.Host.Input.PressButton();
        ui.Step();

        Assert.Equal((90, 45), (sprite.Width, sprite.Height));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        ui.Host.Input.ReleaseButton();
        ui.Step();
        Assert.Equal((100, 50), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void WithoutTheColourGateAStateChangeKeepsTheColour()
    {
        var button = Button();
        button.PressedColor = Color.Red;
        ui.Host.Input.PressButton();
        // Twenty frames leave time for a colour transition, so a white sprite means that none was
        // started and not that it had yet to show.
        ui.Step(20);

        Assert.Equal(UIButtonColor.State.Pressed, button.CurrentState);
        Assert.Equal(Color.White, button.SceneObject.GetComponent<UISprite>()!.Color);
    }

    [Fact]
    public void DestroyingAButtonReleasesItsScriptFunction()
    {
        var button = Button();
        var handle = new Handle();
        button.ClickFunc = handle;
        // The empty listener gives the list an entry, so finding it empty later proves that
        // destruction cleared it.
        EventDelegate.Add(button.onClick, () => { });
        SceneObject.Destroy(button.SceneObject);
        // Destruction is checked after a frame has run, as the clean-up need not be finished when
        // Destroy returns.
        ui.Step();

        Assert.True(handle.Disposed);
        Assert.Empty(button.onClick);
    }

    /// <summary>A 200 × 200 view with a 100 × 100 sprite placed below its centre.</summary>
    private (UIScrollView View, UIPanel Panel, UISprite Item) View()
    {
        var panel = ui.Add<UIPanel>("view");
        panel.Clipping = UIClipKind.SoftClip;
        panel.ClipSoftness = Vector2.Zero;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var view = panel.SceneObject.AddComponent<UIScrollView>();
        var item = ui.Sprite(UiFixture.TestAtlas(), "plain", parent: panel.Transform, position: new Vector3(20, -30, 0));
        item.SetDimensions(100, 100);
        item.SceneObject.AddComponent<UIBoxCollider>();
        item.SceneObject.AddComponent<UIDragScrollView>();
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();
        return (view, panel, item);
    }

    [Theory]
    [InlineData(ScrollAlign.Top, 0f, 50f)]
    [InlineData(ScrollAlign.Bottom, 0f, -50f)]
    [InlineData(ScrollAlign.Left, -50f, 0f)]
    [InlineData(ScrollAlign.Right, 50f, 0f)]
    public void AShortListRestsWhereTheAlignSays(ScrollAlign align, float x, float y)
    {
        var (view, panel, item) = View();
        view.MovementType = UIScrollView.Movement.Unrestricted;
        view.scrollAlign = align;
        // No frame runs between this call and the check, so the panel must be moved at once and
        // not by a spring.
        view.RestrictWithinBounds(true);

        // Scrolling moves the panel and not the item, so the item's place in the view is the sum
        // of both positions.
        var centre = panel.Transform.LocalPosition + item.Transform.LocalPosition;
        // An align acts on one axis; on the other the item fits inside the view and keeps its
        // starting place, 20 across or -30 up.
        var expectedY = align is ScrollAlign.Left or ScrollAlign.Right ? -30f : y;
        var expectedX = align is ScrollAlign.Top or ScrollAlign.Bottom ? 20f : x;
        Assert.Equal(new Vector2(expectedX, expectedY), new Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void TheGlobalLockIgnoresDragsAndWheelAndStopsMomentum()
    {
        var (view, panel, _) = View();
        view.CurrentMomentum = new Vector3(0, 30, 0);
        UIScrollView.GlobalSetCanMove = false;
        // One frame under the lock must clear the momentum set just before it.
        ui.Step();
        Assert.Equal(Vector3.Zero, view.CurrentMomentum);

        ui.Host.Input.PressButton();
        ui.Step();
        for (var i = 1; i <= 5; i++)
        {
            ui.Host.Input.PointerPosition = UiFixture.ScreenCentre - new Vector2(0, 20 * i);
            ui.Step();
        }

        ui.Host.Input.ReleaseButton();
        // The wheel is turned as well, so the position check below covers both ways of scrolling.
        ui.Host.Input.Scroll(new Vector2(0, 3));
        ui.Step(10);

        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
    }

    [Fact]
    public void EveryDragStepThatMovesReportsAndSpringStepsReportBeforeTheFinish()
    {
        var (view, panel, _) = View();
        var drags = 0;
        view.onDraging = () => drags++;
        ui.Host.Input.PressButton();
        ui.Step();
        ui.Step();
        for (var i = 1; i <= 3; i++)
        {
            ui.Host.Input.PointerPosition = UiFixture.ScreenCentre - new Vector2(0, 20 * i);
            ui.Step();
        }

        // The count is taken while the button is still held; three more frames without pointer
        // movement must not add to it.
        var moved = drags;
        ui.Step(3);
        Assert.True(moved > 0);
        Assert.Equal(moved, drags);

        ui.Host.Input.ReleaseButton();
        // The drag is ended and given a frame before the spring starts, so that the two do not
        // both drive the panel.
        ui.Step();
        var events = new List<string>();
        var spring = SpringPanel.Begin(panel.SceneObject, new Vector3(0, 10, 0), 8f);
        spring.onSpringMove = () => events.Add("move");
        spring.onFinished = () => events.Add("finish");
        ui.Step(240);

        Assert.True(events.Count > 2);
        // The last two entries fix the order: the final step reports its move first, and the
        // finish comes after it with nothing following.
        Assert.Equal("finish", events[^1]);
        Assert.Equal("move", events[^2]);
    }

    [Fact]
    public void LabelsTakeTheGlobalFontUnlessExempt()
    {
        var global = DynamicFont.Default!;
        var own = DynamicFont.Default!;
        UILabel.GlobalFont = () => global;
        var plain = ui.Add<UILabel>("plain");
        var exempt = ui.Add<UILabel>("exempt");
        // The font is read before the label is exempted, so the later check compares it with what
        // the label held at that moment.
        var fontOfExempt = exempt.Font;
        exempt.EscapeGlobalFontControl = true;
        UILabel.GlobalFont = () => null;
        var untouched = ui.Add<UILabel>("untouched");
        // Read while the hook returns null, this shows that a label still has a font when the hook
        // offers none.
        var fontOfUntouched = untouched.Font;
        UILabel.GlobalFont = () => global;
        ui.Step();

        Assert.Same(global, plain.Font);
        Assert.Same(fontOfExempt, exempt.Font);
        Assert.NotNull(own);
        Assert.NotNull(fontOfUntouched);
    }

    [Theory]
    [InlineData(1f, 1f, 255, 0, 255)]
    [InlineData(0.5f, 1f, 255, 128, 128)]
    [InlineData(0.5f, 0.5f, 255, 128, 191)]
    [InlineData(0.5f, -1f, 255, 128, 255)]
    public void TheFadingOutlineKeepsTheTextOpaqueAndFadesTheOutline(float alpha, float attenuation, byte textAlpha, byte textGreen, byte outlineAlpha)
    {
        var label = ui.Add<UILabel>("faded");
        label.SetDimensions(200, 40);
        label.Overflow = UILabel.OverflowMode.ClampContent;
        label.Text = "A";
        label.Color = new Color(1, 0, 0, alpha);
        label.EffectColor = Color.Black;
        label.AlphaOutlineBlend = Color.Green;
        label.AlphaOutlineAttenuation = attenuation;
        label.Effect = UILabel.EffectStyle.OutlineAlpha;
        ui.Step();

        var g = label.Geometry;
        // One letter makes five quads, four outline copies and then the text, so vertex 0 belongs
        // to the outline and vertex 16 to the text.
        Assert.Equal(20, g.Verts.Size);
        Assert.Equal(textAlpha, g.Cols[16].A);
        Assert.Equal(textGreen, g.Cols[16].G);
        Assert.InRange(g.Cols[0].A, outlineAlpha - 1, outlineAlpha + 1);
    }

    [Fact]
    public void TogglesPointingAtOneMarkerFormARadioGroup()
    {
        var marker = ui.Add<UIWidget>("group");
        var toggles = Enumerable.Range(0, 3).Select(i => ui.Add<UIToggle>("toggle" + i)).ToArray();
        // The third toggle gets no marker, so it must keep its value when the other two switch
        // each other off.
        foreach (var t in toggles[..2])
        {
            t.toggleGroup = marker;
        }

        // The marker is turned into a group number, its object's instance id, and a frame runs
        // first so that this is in place before values change.
        ui.Step();
        toggles[2].Value = true;
        toggles[0].Value = true;
        toggles[1].Value = true;

        Assert.Equal(marker.SceneObject.InstanceId, toggles[0].group);
        // Setting the second toggle clears the first, its group mate, and leaves the ungrouped
        // third one on.
        Assert.Equal([false, true, true], toggles.Select(t => t.Value));
    }

    [Fact]
    public void BeginSkipsMarkedTweenersAndAddsOneWhenAllAreMarked()
    {
        var target = ui.Add<UIWidget>("tinted");
        var marked = target.SceneObject.AddComponent<TweenColor>();
        // A tweener with a group set is marked as belonging to someone else, so Begin may not take
        // it over.
        marked.uiTweenGroup = target;

        var started = TweenColor.Begin(target.SceneObject, 1f, Color.Red);
        Assert.NotSame(marked, started);
        // The tweener added by the first call carries no mark, so a second call reuses it and adds
        // no other.
        Assert.Same(started, TweenColor.Begin(target.SceneObject, 1f, Color.Blue));
    }

    [Fact]
    public void DestroyingATweenerReleasesItsFinishFunction()
    {
        var target = ui.Add<UIWidget>("moving");
        var tween = TweenPosition.Begin(target.SceneObject, 1f, Vector3.One);
        var handle = new Handle();
        tween.FinishFunc = handle;
        EventDelegate.Add(tween.onFinished, () => { });
        // The tween is destroyed along with the object that carries it, and its function and
        // listeners must go too.
        SceneObject.Destroy(target.SceneObject);
        ui.Step();

        Assert.True(handle.Disposed);
        Assert.Empty(tween.onFinished);
    }

    [Fact]
    public void APopupOpensItsItemsAndAChosenItemBecomesTheValueOnce()
    {
        var popup = ui.Add<UIPopupList>("popup");
        popup.items = ["red", "blue"];
        var changes = new List<string?>();
        // Current is read inside the callback because it is set just for that time; the last check
        // of the test expects null again.
        EventDelegate.Add(popup.onChange, () => changes.Add(UIPopupList.Current?.Value));
        UIEvents.Notify(popup.SceneObject, "OnClick");
        Assert.True(popup.IsOpen);

        // The open popup has a single child holding the items, and each item's object can be found
        // by its text.
        var blue = popup.Transform.Children.Single().FindChild("blue")!;
        UIEvents.Notify(blue.SceneObject, "OnClick");
        // The value is already "blue", so assigning it again must not add a second change.
        popup.Value = "blue";

        Assert.False(popup.IsOpen);
        Assert.Equal(["blue"], changes);
        Assert.Null(UIPopupList.Current);
    }

    [Fact]
    public void DestroyingAPopupReleasesItsScriptFunction()
    {
        var popup = ui.Add<UIPopupList>("popup");
        var handle = new Handle();
        popup.ChangeFunc = handle;
        EventDelegate.Add(popup.onChange, () => { });
        SceneObject.Destroy(popup.SceneObject);
        ui.Step();

        Assert.True(handle.Disposed);
        Assert.Empty(popup.onChange);
    }

    [Fact]
    public void TypingIntoASelectedInputRewritesItsLabelAndRunsTheLabelHook()
    {
        var input = ui.Add<UIInput>("input");
        input.label = ui.Add<UILabel>("text");
        input.defaultText = "name?";
        var hooked = new List<string>();
        EventDelegate.Add(input.onUpdateLabel, () => hooked.Add(UIInput.Current == input ? input.label.Text : "other"));
        input.UpdateLabel();
        Assert.Equal("name?", input.label.Text);

        // Selecting the input removes the default text from the label, which accounts for the
        // empty entry among the hooked values.
        UIEvents.Notify(input.SceneObject, "OnSelect", true);
        ui.Host.Input.Type("ab");
        // A frame between typing and deleting makes "ab" show up on its own before Backspace
        // shortens it to "a".
        ui.Step();
        ui.Host.Input.PressKey(Key.Backspace);
        ui.Step();

        Assert.Equal("a", input.Value);
        Assert.Equal("a", input.label.Text);
        // The entries come from the direct call, the selection, the typing and the deletion, in
        // that order. None reads "other", so the input was the current one every time.
        Assert.Equal(["name?", string.Empty, "ab", "a"], hooked);
    }

    [Fact]
    public void TheLabelHookWaitsWhileAnotherInputsCallbacksRun()
    {
        var first = ui.Add<UIInput>("first");
        var second = ui.Add<UIInput>("second");
        second.label = ui.Add<UILabel>("text");
        var hooked = 0;
        EventDelegate.Add(second.onUpdateLabel, () => hooked++);
        // The second input's value is set inside the first one's change callback, so its label
        // update is nested in that callback.
        EventDelegate.Add(first.onChange, () => second.Value = "typed");
        first.Value = "x";

        Assert.Equal("typed", second.label.Text);
        // The label text has changed at once, but its hook must not have run while the first input
        // was still the current one.
        Assert.Equal(0, hooked);
    }

    [Fact]
    public void AnItemDraggedAndReleasedReturnsAndCallsTheDragEndFunction()
    {
        var item = ui.Sprite(UiFixture.TestAtlas(), "plain");
        item.SetDimensions(100, 100);
        item.SceneObject.AddComponent<UIBoxCollider>();
        item.SceneObject.AddComponent<UIDragDropItem>();
        var ended = 0;
        UIDragDropItem.OnDragEndCallBack = () => ended++;
        ui.Host.Input.PointerPosition = UiFixture.ScreenCentre;
        ui.Step();
        ui.Host.Input.PressButton();
        ui.Step();
        for (var i = 1; i <= 4; i++)
        {
            ui.Host.Input.PointerPosition = UiFixture.ScreenCentre + new Vector2(10 * i, 0);
            ui.Step();
        }

        // The position is checked before the release, since afterwards the item is back at zero
        // and the drag would leave no trace.
        Assert.True(item.Transform.LocalPosition.X > 0f);
        ui.Host.Input.ReleaseButton();
        ui.Step();

        Assert.Equal(1, ended);
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
    }

    /// <summary>
    /// Records whether it was disposed, which lets a test see that a widget let go of the function
    /// it was given.
    /// </summary>
    private sealed class Handle : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
