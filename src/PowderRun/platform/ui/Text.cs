using Raylib_cs;

namespace PowderRun.Platform.Ui;

/// <summary>
/// A text in its rectangle: font, size in UI units, colour, alignment, wrapping at the rectangle's
/// width, "&lt;b&gt;" bold markup and an optional drop shadow. <see cref="preferredWidth"/> is the
/// width of its longest line unwrapped; <see cref="preferredHeight"/> the height of its lines wrapped
/// at the current width. Both work without a window.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    public UiFont? font;
    public int fontSize = 20;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public bool supportRichText = true;
    /// <summary>Multiplies the line height (1.2 × the font size).</summary>
    public float lineSpacing = 1f;
    public ColorF shadowColor = ColorF.clear;
    public Vector2 shadowOffset = new(0f, -1.5f);
    /// <summary>An outline around every glyph (drawn as eight offset copies), for text over any background.</summary>
    public ColorF outlineColor = ColorF.clear;
    public float outlineWidth;

    readonly TextLayout layout = new();
    readonly TextLayout measureLayout = new();

    /// <summary>
    /// Enlarges every text by this factor where its rectangle has room (the larger-text choice); 1 draws
    /// texts at their own size. A text grows only as far as it still fits where it fitted before.
    /// </summary>
    public static float sizeScale = 1f;

    /// <summary>Draws the text smaller (down to <see cref="MIN_SHRINK"/> of its size) when it would overflow its rectangle: captions whose words differ in length from language to language.</summary>
    public bool shrinkToFit;
    public const float MIN_SHRINK = 0.6f;

    public Text() => raycastTarget = false;

    public UiFont usedFont => font ?? UiFont.defaultFont;
    public float lineHeight => lineHeightAt(wantedSize);
    float lineHeightAt(float size) => size * 1.2f * lineSpacing;

    /// <summary>The size the text asks for: its own, enlarged by <see cref="sizeScale"/>.</summary>
    float wantedSize => sizeScale > 1f ? fontSize * sizeScale : fontSize;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            measureLayout.build(_text, usedFont, wantedSize, fontStyle == FontStyle.Bold, supportRichText, float.PositiveInfinity);
            return MathF.Ceiling(measureLayout.width);
        }
    }

    /// <summary>The height of all lines when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            measureLayout.build(_text, usedFont, wantedSize, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
            return MathF.Ceiling(measureLayout.lineCount * lineHeight);
        }
    }

    /// <summary>The number of lines at the current width.</summary>
    public int lineCount
    {
        get
        {
            measureLayout.build(_text, usedFont, wantedSize, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
            return measureLayout.lineCount;
        }
    }

    float wrapWidth() => horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;

    internal override bool stamp(ref ulong h)
    {
        h = Fingerprint.mixText(stampBase(h), _text);
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, usedFont), fontSize), (int)fontStyle);
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, (int)alignment), (int)horizontalOverflow), supportRichText);
        h = Fingerprint.mix(Fingerprint.mix(Fingerprint.mix(h, lineSpacing), shadowColor), shadowOffset);
        h = Fingerprint.mix(Fingerprint.mix(h, outlineColor), outlineWidth);
        return true;
    }

    internal override UiRect screenExtent(in UiPaint p)
    {
        if (_text.Length == 0 || drawColor(p.alpha).a <= 0.002f) return default;
        // the layout the paint will use (built once for both while the text stays)
        layout.build(_text, usedFont, fontSize, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
        float paintedWidth = layout.width, paintedHeight = layout.lineCount * lineHeight;
        float w = p.width, h = p.height;
        float ax = (int)alignment % 3 * 0.5f, ay = (int)alignment / 3 * 0.5f;
        float left = MathF.Min(0f, (w - paintedWidth) * ax), top = MathF.Min(0f, (h - paintedHeight) * ay);
        float right = MathF.Max(w, left + paintedWidth), bottom = MathF.Max(h, top + paintedHeight);
        // glyphs overhang their advance a little; outline and shadow reach further
        float margin = 2f + fontSize * 0.3f + outlineWidth + MathF.Max(MathF.Abs(shadowOffset.X), MathF.Abs(shadowOffset.Y));
        return UiPainter.screenBounds(inflate(new UiRect(left, top, right - left, bottom - top), margin), p.topLeftToScreen);
    }

    internal override void paint(in UiPaint p)
    {
        if (_text.Length == 0) return;
        var c = drawColor(p.alpha);
        if (c.a <= 0.002f) return;
        float size = drawnSize(p.width, p.height);
        layout.build(_text, usedFont, size, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
        UiPainter.pushMatrix(p.topLeftToScreen);
        try
        {
            if (shadowColor.a > 0f)
            {
                var sc = shadowColor; sc.a *= p.alpha * (c.a / MathF.Max(1e-3f, color.a));
                drawPieces(size, p.width, p.height, UiPainter.toRaylib(sc), shadowOffset.X, -shadowOffset.Y);
            }
            if (outlineColor.a > 0f && outlineWidth > 0f)
            {
                var oc = outlineColor; oc.a *= p.alpha * (c.a / MathF.Max(1e-3f, color.a));
                var col = UiPainter.toRaylib(oc);
                float w = outlineWidth, d = outlineWidth * 0.7071f;
                drawPieces(size, p.width, p.height, col, -w, 0); drawPieces(size, p.width, p.height, col, w, 0);
                drawPieces(size, p.width, p.height, col, 0, -w); drawPieces(size, p.width, p.height, col, 0, w);
                drawPieces(size, p.width, p.height, col, -d, -d); drawPieces(size, p.width, p.height, col, d, -d);
                drawPieces(size, p.width, p.height, col, -d, d); drawPieces(size, p.width, p.height, col, d, d);
            }
            drawPieces(size, p.width, p.height, UiPainter.toRaylib(c), 0, 0);
        }
        finally { UiPainter.popMatrix(); }
    }

    // the last fitting: for which text, box and factor, and the size it gave
    string? fitText; float fitWidth = -1f, fitHeight = -1f, fitScale = -1f, fitBase = -1f, fitSize;
    UiFont? fitFont; bool fitWrap, fitShrink;

    /// <summary>
    /// The size the text is drawn at in a <paramref name="width"/> × <paramref name="height"/> box: the
    /// wanted size, stepped down until the text's extent is no larger than the box, or than the extent it
    /// has at its own size when that already went beyond the box (so enlarging never clips what showed).
    /// A text that shrinks to fit steps further down, until it fits the box itself.
    /// </summary>
    internal float drawnSize(float width, float height)
    {
        if (sizeScale <= 1f && !shrinkToFit) return fontSize;
        var f = usedFont;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (ReferenceEquals(fitText, _text) && fitWidth == width && fitHeight == height && fitScale == sizeScale
            && fitBase == fontSize && fitFont == f && fitWrap == wrap && fitShrink == shrinkToFit) return fitSize;
        fitText = _text; fitWidth = width; fitHeight = height; fitScale = sizeScale; fitBase = fontSize; fitFont = f; fitWrap = wrap; fitShrink = shrinkToFit;
        float wrapAt = wrap ? width : float.PositiveInfinity;
        bool bold = fontStyle == FontStyle.Bold;
        measureLayout.build(_text, f, fontSize, bold, supportRichText, wrapAt);
        float baseW = measureLayout.width, baseH = measureLayout.lineCount * lineHeightAt(fontSize);
        float roomW = (shrinkToFit ? width : MathF.Max(width, baseW)) + 0.5f;
        float roomH = (shrinkToFit ? MathF.Max(height, lineHeightAt(fontSize)) : MathF.Max(height, baseH)) + 0.5f;
        float floor = shrinkToFit ? fontSize * MIN_SHRINK : fontSize;
        float step = MathF.Max(0.5f, fontSize * 0.05f);
        fitSize = floor;
        for (float s = MathF.Max(1f, sizeScale) * fontSize; s >= floor - 1e-3f; s -= step)
        {
            measureLayout.build(_text, f, s, bold, supportRichText, wrapAt);
            if (measureLayout.width <= roomW && measureLayout.lineCount * lineHeightAt(s) <= roomH) { fitSize = s; break; }
        }
        if (!shrinkToFit && fitSize < fontSize) fitSize = fontSize;
        return fitSize;
    }

    void drawPieces(float size, float w, float h, Color col, float dx, float dy)
    {
        float ax = (int)alignment % 3 * 0.5f, ay = (int)alignment / 3 * 0.5f;
        float lh = lineHeightAt(size);
        float top = (h - layout.lineCount * lh) * ay;
        float glyphTop = (lh - size) * 0.5f;
        var f = usedFont;
        for (int i = 0; i < layout.pieces.Count; i++)
        {
            var piece = layout.pieces[i];
            float lx = (w - layout.lineWidths[piece.line]) * ax;
            f.face(piece.bold).draw(piece.text, new Vector2(lx + piece.x + dx, top + piece.line * lh + glyphTop + dy), size, col);
        }
    }
}
