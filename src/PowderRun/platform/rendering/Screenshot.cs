using RL = Raylib_cs.Raylib;

namespace PowderRun.Platform.Rendering;

/// <summary>Saves what the window shows as a PNG (call after everything is drawn, before the buffers swap).</summary>
public static class Screenshot
{
    static string? pending;

    /// <summary>Asks the window host to save the next drawn frame to <paramref name="path"/> (ignored without a window).</summary>
    public static void request(string path) => pending = path;

    internal static string? takeRequest()
    {
        var p = pending;
        pending = null;
        return p;
    }

    /// <summary>Where F12 puts pictures: the user's pictures folder, else the data directory (never the working directory).</summary>
    public static string directory() => DataPaths.picturesDirectory() ?? Engine.dataDirectory;

    /// <summary>A fresh name in <see cref="directory"/>: powder-run-YYYYMMDD-HHMMSS.png, with a counter when taken.</summary>
    public static string nextPath()
    {
        var dir = directory();
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, "powder-run-" + stamp + ".png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, "powder-run-" + stamp + "-" + i + ".png");
        return path;
    }

    /// <summary>
    /// Encodes <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/>, 8-bit RGBA, top row
    /// first) as PNG into <paramref name="path"/>. Returns an error message, or null when saved.
    /// </summary>
    public static unsafe string? savePng(string path, byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return "the picture is empty or smaller than its size";
        fixed (byte* data = rgba)
        {
            var img = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            return encodeAndWrite(img, path);
        }
    }

    /// <summary>
    /// Reads a PNG into 8-bit RGBA pixels, top row first. Returns an error message, or null when read.
    /// </summary>
    public static unsafe string? loadPng(string path, out byte[] rgba, out int width, out int height)
    {
        rgba = Array.Empty<byte>(); width = height = 0;
        if (!File.Exists(path)) return "no file " + path;
        var img = RL.LoadImage(path);
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return "not a readable picture: " + path;
            RL.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            width = img.Width; height = img.Height;
            rgba = new byte[width * height * 4];
            new ReadOnlySpan<byte>(img.Data, rgba.Length).CopyTo(rgba);
            return null;
        }
        finally { if (img.Data != null) RL.UnloadImage(img); }
    }

    static unsafe string? encodeAndWrite(Raylib_cs.Image img, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png"u8) png = RL.ExportImageToMemory(img, (sbyte*)type, &size);
        if (png == null || size <= 0) return "the picture could not be encoded";
        try { return writeAtomically(path, new ReadOnlySpan<byte>(png, size)); }
        finally { RL.MemFree(png); }
    }

    static string? writeAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // write beside and rename, so a reader never sees half a file
            var tmp = full + ".part";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
                f.Write(bytes);
            File.Move(tmp, full, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Encodes the back buffer as PNG into <paramref name="path"/> (the folder is created). Returns an error message, or null when saved.</summary>
    internal static unsafe string? captureScreen(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return "the screen could not be read";
            return encodeAndWrite(img, path);
        }
        finally { RL.UnloadImage(img); }
    }
}
