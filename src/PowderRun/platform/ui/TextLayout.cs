namespace PowderRun.Platform.Ui;

/// <summary>
/// Breaks a text into lines of pieces (runs of one style without a break opportunity). Words break at
/// spaces when a width is given; line feeds always break. With rich text, "&lt;b&gt;" … "&lt;/b&gt;"
/// switches to the bold face; other tags are shown as written.
/// </summary>
internal sealed class TextLayout
{
    internal struct Piece
    {
        public string text;
        public bool bold;
        public float x, width;
        public int line;
    }

    enum Kind { Word, Space, Break }
    struct Token { public string text; public bool bold; public Kind kind; public float width; }

    public readonly List<Piece> pieces = new();
    public readonly List<float> lineWidths = new();
    readonly List<Token> tokens = new();

    public int lineCount => lineWidths.Count;
    public float width { get; private set; }

    // what the last build was for; a rebuild with the same inputs is skipped
    string? lastText; UiFont? lastFont; float lastSize = -1, lastMax = -1; bool lastBold, lastRich;

    public void build(string text, UiFont font, float size, bool bold, bool rich, float maxWidth)
    {
        if (string.Equals(text, lastText) && font == lastFont && size == lastSize && maxWidth == lastMax && bold == lastBold && rich == lastRich) return;
        lastText = text; lastFont = font; lastSize = size; lastMax = maxWidth; lastBold = bold; lastRich = rich;
        tokenize(text, font, size, bold, rich);
        pieces.Clear(); lineWidths.Clear();
        float x = 0f, pendingSpace = 0f;
        int line = 0;
        lineWidths.Add(0f);
        for (int i = 0; i < tokens.Count;)
        {
            var t = tokens[i];
            if (t.kind == Kind.Break) { line++; lineWidths.Add(0f); x = 0f; pendingSpace = 0f; i++; continue; }
            if (t.kind == Kind.Space) { if (x > 0f) pendingSpace += t.width; i++; continue; }
            int j = i; float group = 0f;
            while (j < tokens.Count && tokens[j].kind == Kind.Word) { group += tokens[j].width; j++; }
            if (x > 0f && x + pendingSpace + group > maxWidth + 0.01f)
            {
                line++; lineWidths.Add(0f); x = 0f;
            }
            else x += pendingSpace;
            pendingSpace = 0f;
            for (int k = i; k < j; k++)
            {
                var w = tokens[k];
                pieces.Add(new Piece { text = w.text, bold = w.bold, x = x, width = w.width, line = line });
                x += w.width;
            }
            lineWidths[line] = x;
            i = j;
        }
        float max = 0f;
        for (int i = 0; i < lineWidths.Count; i++) max = MathF.Max(max, lineWidths[i]);
        width = max;
    }

    void tokenize(string text, UiFont font, float size, bool baseBold, bool rich)
    {
        tokens.Clear();
        bool bold = baseBold;
        int i = 0, start = 0;
        Kind? current = null;
        void flush(int end)
        {
            if (current == null || end <= start) return;
            var s = text.Substring(start, end - start);
            tokens.Add(new Token { text = s, bold = bold, kind = current.Value, width = current == Kind.Break ? 0 : font.measure(s, size, bold) });
            current = null;
        }
        while (i < text.Length)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int tagLen = tagAt(text, i, out bool? boldTag);
                if (tagLen > 0)
                {
                    flush(i);
                    bold = boldTag == true || baseBold;
                    i += tagLen; start = i;
                    continue;
                }
            }
            if (c == '\r' || c == '\n')
            {
                flush(i);
                int len = c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                tokens.Add(new Token { text = "", bold = bold, kind = Kind.Break });
                i += len; start = i;
                continue;
            }
            var kind = c == ' ' || c == '\t' ? Kind.Space : Kind.Word;
            if (current != kind) { flush(i); current = kind; start = i; }
            i++;
        }
        flush(text.Length);
    }

    /// <summary>Length of a recognised tag at <paramref name="at"/> (0 when none); <paramref name="bold"/> true for an opening, false for a closing bold tag.</summary>
    static int tagAt(string s, int at, out bool? bold)
    {
        bold = null;
        if (string.CompareOrdinal(s, at, "<b>", 0, 3) == 0 || string.CompareOrdinal(s, at, "<B>", 0, 3) == 0) { bold = true; return 3; }
        if (string.CompareOrdinal(s, at, "</b>", 0, 4) == 0 || string.CompareOrdinal(s, at, "</B>", 0, 4) == 0) { bold = false; return 4; }
        return 0;
    }

    /// <summary>The text with recognised tags removed (what a reader sees).</summary>
    public static string plain(string text) => text.Replace("<b>", "").Replace("</b>", "").Replace("<B>", "").Replace("</B>", "");
}
