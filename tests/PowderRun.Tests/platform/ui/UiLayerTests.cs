namespace PowderRun.Tests.Platform.Ui;

/// <summary>
/// The split of the canvases into a kept layer (drawn once into the kept screen) and a live one (drawn
/// over it every frame): what moves is live, and so is whatever is drawn after it on the same pixels;
/// the kept layer's fingerprint changes with every change of its pixels and with nothing else.
/// </summary>
public sealed class UiLayerTests : EngineTest
{
    const int W = 1280, H = 720;

    static ulong plan(out bool known) => UiPainter.plan(UiPainter.collectRoots(), W, H, out known);

    /// <summary>Plans enough frames for every element that holds still to join the kept layer.</summary>
    static ulong settle()
    {
        ulong s = 0;
        for (int i = 0; i <= UiPainter.STILL_FRAMES_TO_KEEP + 1; i++) s = plan(out _);
        return s;
    }

    static Image box(Component parent, string name, float x, float y, float w = 100, float h = 60)
    {
        var img = UiFactory.image(name, parent, ColorF.white, Sprite.rounded(6));
        img.rectTransform.place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return img;
    }

    static bool live(Component c) => c.GetComponent<RectTransform>()!.drawnLive;

    [Fact]
    public void AMovingElementAndWhatIsDrawnOverItAreLiveWhileEverythingElseIsKept()
    {
        var canvas = UiFactory.canvas("C");
        var under = box(canvas, "Under", 100, 100, 300, 200);
        var mover = box(canvas, "Mover", 150, 150);
        var over = box(canvas, "Over", 180, 170);
        var beside = box(canvas, "Beside", 600, 100);
        var label = UiFactory.text("Label", canvas, "Hello", 20, ColorF.black);
        label.rectTransform.place(Vector2.Zero, new Vector2(120, 30), new Vector2(600, 300));
        var front = UiFactory.canvas("Front", 5);
        var overOnTop = box(front, "OverOnTop", 160, 160, 40, 40);

        ulong still = settle();
        Assert.All(new Component[] { under, mover, over, beside, label, overOnTop }, c => Assert.False(live(c), c.sceneObject.name + " should be kept"));
        Assert.Equal(0, UiPainter.liveElements);

        // the mover keeps moving: it is live every frame, with what lies over it (on its canvas and on a
        // later one); what lies under it or elsewhere stays kept, and so the kept layer's fingerprint holds
        var seen = new List<ulong>();
        for (int i = 0; i < 8; i++)
        {
            mover.rectTransform.anchoredPosition = new Vector2(151 + i, 150);
            seen.Add(plan(out bool known));
            Assert.True(known);
            Assert.True(live(mover) && live(over) && live(overOnTop), "frame " + i);
            Assert.False(live(under) || live(beside) || live(label), $"frame {i}: under {live(under)}, beside {live(beside)}, label {live(label)}");
        }
        Assert.Single(seen.Distinct());
        Assert.NotEqual(still, seen[0]);

        Assert.False(UiPainter.liveCoversScreen);

        // a clear full-screen overlay at rest paints nothing: it neither covers the mover nor counts as a moving picture
        var fade = UiFactory.image("Fade", UiFactory.canvas("FadeCanvas", 100), new ColorF(1, 1, 1, 0));
        fade.rectTransform.stretch(0, 0, 0, 0);
        settle();
        mover.rectTransform.anchoredPosition = new Vector2(140, 150);
        plan(out _);
        Assert.False(live(fade) || UiPainter.liveCoversScreen);

        // a moving picture over the whole screen makes everything over it live: keeping a screen is pointless then
        var backdrop = UiFactory.canvas("Backdrop", -10);
        var picture = UiFactory.image("Picture", backdrop, ColorF.white);
        picture.rectTransform.stretch(0, 0, 0, 0);
        picture.color = new ColorF(0.2f, 0.3f, 0.4f, 1f);
        plan(out _);
        Assert.True(UiPainter.liveCoversScreen);
        Assert.True(live(under) && live(beside) && live(label));
        backdrop.sceneObject.SetActive(false);

        // once it rests it rejoins the kept layer, now in its new place
        ulong rested = settle();
        Assert.Equal(0, UiPainter.liveElements);
        Assert.NotEqual(still, rested);
    }

    public static TheoryData<string> keptChanges => new()
    {
        "text", "text colour", "image colour", "group opacity", "size", "turned off", "shadow", "mask moved", "pressed tint",
    };

    [Theory]
    [MemberData(nameof(keptChanges))]
    public void EveryChangeOfAKeptElementsPixelsChangesTheKeptFingerprint(string change)
    {
        var canvas = UiFactory.canvas("C");
        var panel = box(canvas, "Panel", 100, 100, 400, 250);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        var window = UiFactory.rect("Window", panel);
        window.place(Vector2.Zero, new Vector2(200, 100), new Vector2(20, 20));
        window.sceneObject.AddComponent<RectMask>();
        var inside = box(window, "Inside", 0, 0, 300, 150);
        var label = UiFactory.text("Label", panel, "Score 10", 20, ColorF.black);
        label.rectTransform.place(Vector2.Zero, new Vector2(150, 30), new Vector2(220, 180));

        ulong before = settle();
        Assert.True(plan(out bool known) == before && known, "a still canvas keeps its fingerprint");
        switch (change)
        {
            case "text": label.text = "Score 11"; break;
            case "text colour": label.color = ColorF.white; break;
            case "image colour": inside.color = new ColorF(0.5f, 0.5f, 0.5f, 1f); break;
            case "group opacity": group.alpha = 0.5f; break;
            case "size": panel.rectTransform.sizeDelta = new Vector2(410, 250); break;
            case "turned off": inside.sceneObject.SetActive(false); break;
            case "shadow": panel.shadowColor = new ColorF(0, 0, 0, 0.3f); break;
            case "mask moved": window.sizeDelta = new Vector2(150, 100); break;
            case "pressed tint": panel.stateTint = new ColorF(0.9f, 0.9f, 0.9f, 1f); break;
        }
        Assert.NotEqual(before, plan(out _));
        // and the settled picture after the change is told from the one before it
        Assert.NotEqual(before, settle());
    }

    [Fact]
    public void AnEqualTextBuiltAnewKeepsTheFingerprintAndATextureDrawnBehindOurBackIsNeverKept()
    {
        var canvas = UiFactory.canvas("C");
        var label = UiFactory.text("Label", canvas, "Best 120 m", 20, ColorF.black);
        label.rectTransform.place(Vector2.Zero, new Vector2(150, 30), new Vector2(20, 20));
        ulong before = settle();
        label.text = string.Concat("Best ", 120.ToString(), " m");
        Assert.Equal(before, plan(out bool known));
        Assert.True(known);

        // a texture known by its id alone may change without the UI knowing: nothing is kept while it shows
        var raw = UiFactory.rect("Raw", canvas).sceneObject.AddComponent<RawImage>();
        raw.texture = UiTexture.of(7u, 64, 64);
        plan(out known);
        Assert.False(known);
        // a renderer texture tells its changes: it can be kept, and a change of its pixels shows
        var tex = new Texture2D(4, 4);
        raw.texture = UiTexture.of(tex);
        ulong kept = settle();
        Assert.True(plan(out known) == kept && known);
        tex.Apply();
        Assert.NotEqual(kept, plan(out _));
    }
}
