namespace PowderRun.UI.Shop;

/// <summary>
/// Shows what a raw image receives (the skill demonstration's frames) on an <see cref="EdgeAlphaImage"/>
/// instead, so the picture melts into its well at the border. The raw image stays the video's target
/// but is not drawn; the soft image rebuilds nothing while the texture stays the same.
/// </summary>
public sealed class SoftEdgeMirror : Component
{
    public RawImage? source;
    public EdgeAlphaImage? target;

    public override void LateUpdate()
    {
        if (source == null || target == null) return;
        target.texture = source.texture;
        // nothing to show yet: the well stays empty rather than white
        target.color = source.texture != null ? ColorF.white : ColorF.clear;
    }
}
