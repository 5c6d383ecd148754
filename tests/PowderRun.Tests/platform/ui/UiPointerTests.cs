/*
 * Plays simulated pointer input through real engine frames and checks which UI element reacts. The
 * tests build a canvas with UiFactory, place elements in canvas units, and aim with px, which
 * turns those units into window pixels. A press and a release are separate frames, so the UI sees
 * the change between them. Listeners count into locals, and those counts show whether a click
 * arrived, was blocked, became a drag or was clipped.
 */
namespace PowderRun.Tests.Platform.Ui;

/// <summary>
/// px scales by 1.6 because 1280 × 720 pixels show 800 × 450 canvas units, and flips y: (100, 100)
/// becomes pixel (160, 560).
/// </summary>
public sealed class UiPointerTests : EngineTest
{
    // canvas units (y up) → window pixels at 1280 × 720
    static Vector2 px(float x, float y) => new(x * 1.6f, 720 - y * 1.6f);

    /// <summary>One frame with the pointer at <paramref name="at"/>: the frame routes it to the UI itself.</summary>
    static void pointer(Vector2 at, bool down)
    {
        Input.simulatePointer(at, down);
        Engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The press gets a frame of its own; with both states set before a single frame, the UI would
    /// see only the release.
    /// </summary>
    static void click(Vector2 at) { pointer(at, true); pointer(at, false); }

    static Button button(Component parent, string name, float x, float y, float w = 100, float h = 50)
    {
        var b = UiFactory.button(name, parent, ColorF.white, Sprite.rounded(8));
        // x and y give the lower left corner, so a default button at (100, 100) covers 100–200
        // across and 100–150 up.
        b.GetComponent<RectTransform>()!.place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return b;
    }

    [Fact]
    public void TheTopmostElementTakesTheClickAndOpaquePanelsBlockWhatIsBehind()
    {
        var c = UiFactory.canvas("C");
        int a = 0, b = 0;
        button(c, "A", 100, 100).onClick.AddListener(() => a++);
        var top = button(c, "B", 150, 120);
        top.onClick.AddListener(() => b++);
        // (160, 130) lies in both buttons, and B, added later, wins. (110, 110) below lies in A
        // alone.
        click(px(160, 130));
        Assert.Equal((0, 1), (a, b));
        click(px(110, 110));
        Assert.Equal((1, 1), (a, b));

        // a panel with no handler in front swallows the click and tells the world the pointer is taken
        var panel = UiFactory.image("Panel", c, new ColorF(1, 1, 1, 0.5f));
        pointer(px(110, 110), true);
        Assert.True(UiSystem.pointerOverUi);
        pointer(px(110, 110), false);
        Assert.Equal((1, 1), (a, b));

        // a group that does not block lets the pointer through to what is behind it
        panel.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        click(px(110, 110));
        Assert.Equal((2, 1), (a, b));
        // With the panel inactive and the pointer over empty canvas, nothing is left to claim it,
        // so the flag must drop again.
        panel.sceneObject.SetActive(false);
        pointer(px(700, 400), false);
        Assert.False(UiSystem.pointerOverUi);
    }

    [Fact]
    public void LaterSortingOrderIsOnTopWhateverTheSceneOrder()
    {
        // The front canvas is created first on purpose: if creation order decided, the back one
        // would take the click on the shared rectangle.
        var front = UiFactory.canvas("Front", 5);
        var back = UiFactory.canvas("Back", 0);
        int f = 0, k = 0;
        button(front, "F", 100, 100).onClick.AddListener(() => f++);
        button(back, "K", 100, 100).onClick.AddListener(() => k++);
        click(px(120, 120));
        Assert.Equal((1, 0), (f, k));
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOverTheSameButtonAndAnInteractableOne()
    {
        var c = UiFactory.canvas("C");
        int n = 0;
        var b = button(c, "A", 100, 100);
        b.onClick.AddListener(() => n++);
        pointer(px(120, 120), true);
        Assert.True(b.isPressed);
        pointer(px(500, 400), false); // released elsewhere
        Assert.Equal(0, n);
        Assert.False(b.isPressed);
        b.interactable = false;
        click(px(120, 120));
        Assert.Equal(0, n);
        // The button's own flag is restored first, so only the group's flag can be what stops the
        // next click.
        b.interactable = true;
        b.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        click(px(120, 120));
        Assert.Equal(0, n);
    }

    [Fact]
    public void DraggingAScrollViewScrollsItInsteadOfClickingAndMasksClipClicks()
    {
        var c = UiFactory.canvas("C");
        var sv = UiFactory.scrollView("S", c, out var content, out var layout);
        sv.GetComponent<RectTransform>()!.place(Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        int clicks = 0;
        for (int i = 0; i < 6; i++)
        {
            var b = button(content, "Item" + i, 0, 0);
            b.sceneObject.AddComponent<LayoutElement>().preferredHeight = 40;
            b.onClick.AddListener(() => clicks++);
        }
        layout.spacing = 0;
        // The layout needs a frame to size the content: six items of 40 give 240, and less the
        // 100-unit viewport that leaves 140 to scroll.
        frames(1);
        Assert.Equal(240f, content.size.Y, 2);
        Assert.Equal(140f, sv.scrollRange.Y, 2);

        // press on the first item and drag up by 50 units
        pointer(px(150, 180), true);
        // The button stays down over five steps of 10 units, so the UI sees a moving press and not
        // a jump. The content may travel beyond the 50 units dragged, but not past the scroll
        // range of 140.
        for (int i = 1; i <= 5; i++) pointer(px(150, 180 + i * 10), true);
        pointer(px(150, 230), false);
        Assert.Equal(0, clicks);
        Assert.InRange(content.anchoredPosition.Y, 49f, 140f);

        // the wheel scrolls back to the top end and no further
        Input.simulatePointer(px(150, 150), false); Input.wheel = 10f; Engine.RunFrame(1f / 60f);
        frames(30);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // the fourth item (120–160 units below the top) lies outside the 100-unit viewport: clicks there miss it
        click(px(150, 200 - 130));
        Assert.Equal(0, clicks);
        click(px(150, 200 - 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SliderTakesTheValueUnderThePointerAndFollowsADrag()
    {
        var c = UiFactory.canvas("C");
        var s = UiFactory.slider("S", c, ColorF.gray, ColorF.white, ColorF.white);
        s.GetComponent<RectTransform>()!.place(Vector2.Zero, new Vector2(200, 30), new Vector2(100, 100));
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // The track runs from x = 100 to 300, so 150 gives 50 / 200 = 0.25. The later 400 is past
        // the end and is held at 1.
        pointer(px(150, 115), true);
        Assert.Equal(0.25f, s.value, 3);
        pointer(px(250, 115), true);
        pointer(px(400, 115), true);
        pointer(px(400, 115), false);
        Assert.Equal(1f, s.value, 3);
        Assert.Equal(1f, s.fillRect!.anchorMax.X, 3);
        // The silent setter must move the handle without calling listeners, so the last value seen
        // stays 1.
        s.SetValueWithoutNotify(0.5f);
        Assert.Equal(1f, seen[^1], 3);
        Assert.Equal(0.5f, s.handleRect!.anchorMin.X, 3);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsMarkOnlyWhileOn()
    {
        var c = UiFactory.canvas("C");
        var t = UiFactory.toggle("T", c, ColorF.white, ColorF.black);
        t.GetComponent<RectTransform>()!.place(Vector2.Zero, new Vector2(40, 40), new Vector2(100, 100));
        frames(1);
        Assert.False(t.graphic!.enabled);
        click(px(120, 120));
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        // The silent setter still has to update the mark.
        t.SetIsOnWithoutNotify(false);
        Assert.False(t.graphic.enabled);
    }
}
