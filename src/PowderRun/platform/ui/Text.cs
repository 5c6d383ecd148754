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

    public Text() => raycastTarget = false;

    public UiFont usedFont => font ?? UiFont.defaultFont;
    public float lineHeight => fontSize * 1.2f * lineSpacing;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            measureLayout.build(_text, usedFont, fontSize, fontStyle == FontStyle.Bold, supportRichText, float.PositiveInfinity);
            return MathF.Ceiling(measureLayout.width);
        }
    }

    /// <summary>The height of all lines when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            measureLayout.build(_text, usedFont, fontSize, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
            return MathF.Ceiling(measureLayout.lineCount * lineHeight);
        }
    }

    /// <summary>The number of lines at the current width.</summary>
    public int lineCount
    {
        get
        {
            measureLayout.build(_text, usedFont, fontSize, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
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
        layout.build(_text, usedFont, fontSize, fontStyle == FontStyle.Bold, supportRichText, wrapWidth());
        UiPainter.pushMatrix(p.topLeftToScreen);
        try
        {
            if (shadowColor.a > 0f)
            {
                var sc = shadowColor; sc.a *= p.alpha * (c.a / MathF.Max(1e-3f, color.a));
                drawPieces(p.width, p.height, UiPainter.toRaylib(sc), shadowOffset.X, -shadowOffset.Y);
            }
            if (outlineColor.a > 0f && outlineWidth > 0f)
            {
                var oc = outlineColor; oc.a *= p.alpha * (c.a / MathF.Max(1e-3f, color.a));
                var col = UiPainter.toRaylib(oc);
                float w = outlineWidth, d = outlineWidth * 0.7071f;
                drawPieces(p.width, p.height, col, -w, 0); drawPieces(p.width, p.height, col, w, 0);
                drawPieces(p.width, p.height, col, 0, -w); drawPieces(p.width, p.height, col, 0, w);
                drawPieces(p.width, p.height, col, -d, -d); drawPieces(p.width, p.height, col, d, -d);
                drawPieces(p.width, p.height, col, -d, d); drawPieces(p.width, p.height, col, d, d);
            }
            drawPieces(p.width, p.height, UiPainter.toRaylib(c), 0, 0);
        }
        finally { UiPainter.popMatrix(); }
    }

    void drawPieces(float w, float h, Color col, float dx, float dy)
    {
        float ax = (int)alignment % 3 * 0.5f, ay = (int)alignment / 3 * 0.5f;
        float lh = lineHeight;
        float top = (h - layout.lineCount * lh) * ay;
        float glyphTop = (lh - fontSize) * 0.5f;
        var f = usedFont;
        for (int i = 0; i < layout.pieces.Count; i++)
        {
            var piece = layout.pieces[i];
            float lx = (w - layout.lineWidths[piece.line]) * ax;
            f.face(piece.bold).draw(piece.text, new Vector2(lx + piece.x + dx, top + piece.line * lh + glyphTop + dy), fontSize, col);
        }
    }
}
