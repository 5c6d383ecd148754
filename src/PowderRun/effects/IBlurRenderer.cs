namespace PowderRun.Effects;

/// <summary>
/// What the blur needs from the renderer: the main camera and a second camera that renders the world
/// into an off-screen image, three render targets and full-screen passes of the blur material.
/// </summary>
public interface IBlurRenderer
{
    int mainCullingMask { get; set; }
    int tempCullingMask { get; set; }
    bool tempEnabled { get; set; }
    /// <summary>Creates the three targets, no larger than the main camera's scaled pixel size (8-bit RGBA, with a depth buffer).</summary>
    void createTargets();
    /// <summary>Discards the targets' contents and releases them.</summary>
    void releaseTargets();
    /// <summary>Makes <see cref="BlurTarget.World"/> the second camera's target, or clears its target.</summary>
    void targetTempCamera(bool toWorldImage);
    /// <summary>Copies the main camera's position, rotation and field of view to the second camera.</summary>
    void copyMainCameraToTemp();
    void renderTemp();
    void setFloat(string property, float value);
    void setColor(string property, ColorF value);
    void blit(BlurTarget source, BlurTarget destination, int pass);
    /// <summary>The image the screen shows while the blur is on (<see cref="BlurTarget.Blurred2"/>).</summary>
    UiTexture? shownImage { get; }
    /// <summary>
    /// Moves whenever the world image or the shown image may hold something new (the camera drew the
    /// world again, a target was made anew), so the passes need not run over an unchanged picture.
    /// </summary>
    int imagesStamp { get; }
}
