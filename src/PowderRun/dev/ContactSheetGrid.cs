namespace PowderRun.Dev;

/// <summary>
/// Lays pictures out as one overview: a grid of equal cells on a dark ground, each picture scaled down
/// by averaging the source pixels each cell pixel covers (no aliasing in thin lines), kept in its
/// proportions and centred in its cell.
/// </summary>
public static class ContactSheetGrid
{
    public readonly record struct Picture(byte[] rgba, int width, int height);

    static readonly byte[] ground = { 24, 28, 36, 255 };

    /// <summary>The overview of <paramref name="pictures"/> in rows of <paramref name="columns"/> cells of <paramref name="cellWidth"/> × <paramref name="cellHeight"/>, <paramref name="gap"/> apart and around.</summary>
    public static Picture compose(IReadOnlyList<Picture> pictures, int columns, int cellWidth, int cellHeight, int gap)
    {
        if (columns < 1 || cellWidth < 1 || cellHeight < 1 || gap < 0) throw new ArgumentOutOfRangeException(nameof(columns), "the grid needs at least one column and cells of at least one pixel");
        int rows = Math.Max(1, (pictures.Count + columns - 1) / columns);
        int w = gap + columns * (cellWidth + gap), h = gap + rows * (cellHeight + gap);
        var o = new byte[w * h * 4];
        for (int i = 0; i < o.Length; i += 4) Buffer.BlockCopy(ground, 0, o, i, 4);
        for (int n = 0; n < pictures.Count; n++)
        {
            var p = pictures[n];
            if (p.width <= 0 || p.height <= 0 || p.rgba.Length < p.width * p.height * 4) continue;
            float scale = MathF.Min((float)cellWidth / p.width, (float)cellHeight / p.height);
            int tw = Math.Max(1, (int)MathF.Round(p.width * scale)), th = Math.Max(1, (int)MathF.Round(p.height * scale));
            int x0 = gap + n % columns * (cellWidth + gap) + (cellWidth - tw) / 2;
            int y0 = gap + n / columns * (cellHeight + gap) + (cellHeight - th) / 2;
            draw(p, o, w, x0, y0, tw, th);
        }
        return new Picture(o, w, h);
    }

    /// <summary>Draws <paramref name="p"/> into a <paramref name="tw"/> × <paramref name="th"/> box at (x0, y0): each pixel the mean of the source pixels under it.</summary>
    static void draw(in Picture p, byte[] o, int ow, int x0, int y0, int tw, int th)
    {
        for (int ty = 0; ty < th; ty++)
        {
            int sy0 = ty * p.height / th, sy1 = Math.Max(sy0 + 1, (ty + 1) * p.height / th);
            for (int tx = 0; tx < tw; tx++)
            {
                int sx0 = tx * p.width / tw, sx1 = Math.Max(sx0 + 1, (tx + 1) * p.width / tw);
                long r = 0, g = 0, b = 0, count = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    int row = sy * p.width;
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int i = (row + sx) * 4;
                        r += p.rgba[i]; g += p.rgba[i + 1]; b += p.rgba[i + 2];
                        count++;
                    }
                }
                int k = ((y0 + ty) * ow + x0 + tx) * 4;
                o[k] = (byte)(r / count); o[k + 1] = (byte)(g / count); o[k + 2] = (byte)(b / count); o[k + 3] = 255;
            }
        }
    }
}
