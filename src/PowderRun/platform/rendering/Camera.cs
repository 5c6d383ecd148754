namespace PowderRun.Platform.Rendering;

/// <summary>What a camera does to its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Draws the background material full-screen (the camera's, else <see cref="RenderSettings.skybox"/>); solid colour when there is none.</summary>
    Skybox,
    SolidColor,
    /// <summary>Clears depth only: draws over what is already there.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// Renders the mesh renderers whose object layer is in <see cref="cullingMask"/>, looking along its
/// object's +z with +x to the right, into the screen or <see cref="targetTexture"/>. Every enabled camera
/// renders each frame in order of <see cref="depth"/>; <see cref="Render"/> renders on demand.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras render from low to high depth.</summary>
    public float depth;
    public int cullingMask = ~0;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public ColorF backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Background pass material drawn full-screen when clearing with <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Material? backgroundMaterial;
    public RenderTexture? targetTexture;

    /// <summary>When set, the camera renders into a target of its own and copies it to its output through this material (post-processing).</summary>
    public Material? postProcessMaterial;
    /// <summary>Raised after the camera has rendered (and its post-processing pass has run).</summary>
    public event Action<Camera>? afterRender;
    internal RenderTexture? postTarget;

    internal void raiseAfterRender() => afterRender?.Invoke(this);

    /// <summary>
    /// Set while an opaque full-screen image covers this camera's picture (the blurred world behind the
    /// menus): it draws nothing, not even its background, yet stays enabled and the main camera for
    /// positions, rays and projections.
    /// </summary>
    public bool hiddenBehindOverlay;

    /// <summary>
    /// While nothing this camera sees changes (its view, the meshes, their places, materials, shaders
    /// and textures), it keeps its last picture instead of drawing the same one again. What the time of
    /// day moves only a little each frame (the light, the ambient colours, the fog, the sky) and shaders
    /// that animate by the clock are then redrawn every this many frames (a picture at most that many
    /// frames behind the light). 0: redraw on every change of the light or with the clock too; negative:
    /// draw every frame.
    /// </summary>
    public int stillRedrawFrames = 8;
    /// <summary>How many times the camera has drawn its picture in the frame loop (a kept picture does not count).</summary>
    public int drawnCount { get; internal set; }
    internal ulong viewSignature, pictureSignature, lightingSignature, pendingLighting;
    internal int framesSinceDrawn, targetVersionDrawn;
    internal bool keepsPicture;
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    internal int listSlot = -1;

    static readonly List<Camera> enabledCameras = new();

    public override void OnEnable()
    {
        if (listSlot >= 0) return;
        listSlot = enabledCameras.Count;
        enabledCameras.Add(this);
    }

    public override void OnDestroy()
    {
        postTarget?.release();
        postTarget = null;
    }

    public override void OnDisable()
    {
        if (listSlot < 0) return;
        var last = enabledCameras[^1];
        enabledCameras[listSlot] = last;
        last.listSlot = listSlot;
        enabledCameras.RemoveAt(enabledCameras.Count - 1);
        listSlot = -1;
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < enabledCameras.Count; i++)
            {
                var c = enabledCameras[i];
                if (c.tag != MAIN_CAMERA_TAG) continue;
                if (best == null || c.creationOrder < best.creationOrder) best = c;
            }
            return best;
        }
    }

    static int creationCounter;
    internal readonly int creationOrder = creationCounter++;

    public static int allCamerasCount => enabledCameras.Count;
    internal static List<Camera> enabledList => enabledCameras;

    /// <summary>The enabled cameras (a copy).</summary>
    public static Camera[] allCameras => enabledCameras.ToArray();

    /// <summary>Pixel size of what the camera renders: its target's, else the screen's at the render scale.</summary>
    public int pixelWidth => targetTexture?.width ?? Renderer.scaledSize(Engine.screenWidth);
    public int pixelHeight => targetTexture?.height ?? Renderer.scaledSize(Engine.screenHeight);
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World → GL eye space (z negated).</summary>
    public Matrix4x4 worldToCameraMatrix => RenderMath.view(transform.position, transform.rotation);

    public Matrix4x4 projectionMatrix => projectionFor(aspect);

    internal Matrix4x4 projectionFor(float aspectRatio)
    {
        float near = MathF.Max(nearClipPlane, 1e-4f);
        float far = MathF.Max(farClipPlane, near + 1e-3f);
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            return RenderMath.orthographic(-w, w, -h, h, near, far);
        }
        return RenderMath.perspective(Math.Clamp(fieldOfView, 0.01f, 179f), aspectRatio, near, far);
    }

    /// <summary>Viewport position of a world point: x 0 … 1 left to right, y 0 … 1 bottom to top, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var ndc = RenderMath.toNdc(world, worldToCameraMatrix * projectionMatrix, out _);
        float z = Vector3.Dot(world - transform.position, transform.forward);
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, z);
    }

    /// <summary>Screen position in window pixels with y up from the bottom (as UI rectangles use), z as above.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        int w = targetTexture?.width ?? Engine.screenWidth, h = targetTexture?.height ?? Engine.screenHeight;
        return new Vector3(v.X * w, v.Y * h, v.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0 … 1, y up).</summary>
    public void ViewportPointToRay(Vector2 viewport, out Vector3 origin, out Vector3 direction)
    {
        var vp = worldToCameraMatrix * projectionMatrix;
        if (!Matrix4x4.Invert(vp, out var inv)) { origin = transform.position; direction = transform.forward; return; }
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f;
        var a = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        var b = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        origin = new Vector3(a.X, a.Y, a.Z) / a.W;
        var far = new Vector3(b.X, b.Y, b.Z) / b.W;
        direction = Vector3.Normalize(far - origin);
    }

    /// <summary>The ray through a screen point in window pixels, y up from the bottom.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        int w = targetTexture?.width ?? Engine.screenWidth, h = targetTexture?.height ?? Engine.screenHeight;
        ViewportPointToRay(new Vector2(screen.X / Math.Max(w, 1), screen.Y / Math.Max(h, 1)), out origin, out direction);
    }

    /// <summary>Renders now into <see cref="targetTexture"/> (or the screen). Does nothing without a GPU.</summary>
    public void Render() => Renderer.renderExplicit(this);
}
