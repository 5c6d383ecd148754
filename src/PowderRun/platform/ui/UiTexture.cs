namespace PowderRun.Platform.Ui;

/// <summary>
/// A GPU texture the UI can show (raw images, mesh graphics). The renderer's textures and render
/// targets provide one; <see cref="bottomUp"/> marks images stored with their first row at the bottom
/// (render targets), which the UI flips when drawing.
/// </summary>
public abstract class UiTexture
{
    public abstract uint glId { get; }
    public abstract int width { get; }
    public abstract int height { get; }
    public virtual bool bottomUp => false;
    /// <summary>Changes whenever the pixels may have changed; null when that is not known.</summary>
    internal virtual int? contentVersion => null;

    /// <summary>A texture whose id and size are known and fixed.</summary>
    public static UiTexture of(uint glId, int width, int height, bool bottomUp = false) => new Fixed(glId, width, height, bottomUp);

    /// <summary>A renderer texture or render target, followed live (a target recreated on resize keeps showing).</summary>
    public static UiTexture of(Texture texture) => new Live(texture);

    sealed class Live : UiTexture
    {
        readonly Texture t;
        public Live(Texture t) => this.t = t;
        public override uint glId => t.rlTexture.Id;
        public override int width => t.width;
        public override int height => t.height;
        public override bool bottomUp => t is RenderTexture;
        internal override int? contentVersion => t.contentVersion;
    }

    sealed class Fixed : UiTexture
    {
        readonly uint id; readonly int w, h; readonly bool up;
        public Fixed(uint id, int w, int h, bool up) { this.id = id; this.w = w; this.h = h; this.up = up; }
        public override uint glId => id;
        public override int width => w;
        public override int height => h;
        public override bool bottomUp => up;
    }
}
