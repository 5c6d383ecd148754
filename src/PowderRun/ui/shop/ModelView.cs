namespace PowderRun.UI.Shop;

/// <summary>
/// Photographs a model off screen into a 256 × 256 texture with a transparent background (the shop's skin
/// thumbnails). It renders twice: once plainly, whose alpha is the model's exact coverage, and once with
/// the thumbnail grade over it, whose colours are kept; the grade pass writes an opaque picture, so its
/// own alpha would be useless. Each call returns a new texture; nothing is cached.
/// </summary>
public sealed class ModelView : Component
{
    public const int SIZE = 256;
    /// <summary>The layer the photographing camera sees; the model is put on it while it is photographed.</summary>
    public const int RENDER_LAYER = 8;
    public static readonly Vector3 CAMERA_POSITION = new(-0.7f, 0.7f, -0.7f);

    static ModelView? _instance;
    public static ModelView instance => _instance ?? throw new InvalidOperationException("ModelView.instance is not set: the scene has no model view");
    public static bool hasInstance => _instance != null;

    /// <summary>The off-screen camera, disabled except while rendering (scene configuration).</summary>
    public Camera? renderCam;
    /// <summary>Its 256 × 256 target.</summary>
    public RenderTexture? renderTexture;
    /// <summary>The post-processing of the second pass (scene configuration; without it the pass is a plain render).</summary>
    public Material? postProcess;

    RenderTexture? graded;
    readonly List<MeshRenderer> found = new();
    readonly List<MeshRenderer> hidden = new();
    readonly List<MeshRenderer> model = new();

    public override void Awake()
    {
        _instance = this;
        renderTexture ??= new RenderTexture(SIZE, SIZE) { name = "ModelView" };
        if (renderCam != null) renderCam.enabled = false;
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        graded?.release();
    }

    /// <summary>A new 256 × 256 RGBA picture of <paramref name="template"/> at the origin, seen from the camera's corner.</summary>
    public Texture2D renderModel(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var cam = renderCam ?? throw new InvalidOperationException("ModelView has no camera");
        var target = renderTexture!;
        cam.enabled = true;
        cam.targetTexture = target;
        cam.transform.position = CAMERA_POSITION;

        var obj = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.transform.localScale = Vector3.One;
        setLayer(obj, RENDER_LAYER);
        cam.cullingMask = 1 << RENDER_LAYER;
        cam.transform.LookAt(obj.transform.position);

        var coverage = new byte[SIZE * SIZE];
        var result = new Texture2D(SIZE, SIZE) { name = "Thumbnail " + template.name };
        if (Graphics.available)
        {
            hideOthers(obj);
            // thumbnails are lit like a studio shot: the world's shadow map does not reach here
            var shadow = Shader.GetGlobalVector("_ShadowParams");
            Shader.SetGlobalVector("_ShadowParams", Vector4.Zero);
            try
            {
                // pass 1: clean render, only its coverage is kept
                cam.Render();
                var clean = Graphics.readPixelsRgba(target);
                for (int i = 0; i < coverage.Length; i++) coverage[i] = clean[i * 4 + 3];
                // pass 2: render with the post-processing, keep the colours
                cam.Render();
                var source = target;
                if (postProcess != null)
                {
                    graded ??= new RenderTexture(SIZE, SIZE) { name = "ModelView graded" };
                    Graphics.Blit(target, graded, postProcess);
                    source = graded;
                }
                var colour = Graphics.readPixelsRgba(source);
                var pixels = new ColorF[SIZE * SIZE];
                for (int y = 0; y < SIZE; y++)
                {
                    // read-back rows run from the top, the texture's from the bottom
                    int row = (SIZE - 1 - y) * SIZE;
                    for (int x = 0; x < SIZE; x++)
                    {
                        int i = y * SIZE + x;
                        pixels[row + x] = new ColorF(colour[i * 4] / 255f, colour[i * 4 + 1] / 255f, colour[i * 4 + 2] / 255f, coverage[i] / 255f);
                    }
                }
                result.SetPixels(pixels);
            }
            finally
            {
                Shader.SetGlobalVector("_ShadowParams", shadow);
                showOthers();
            }
        }
        result.Apply();

        obj.SetActive(false);
        SceneObject.Destroy(obj);
        cam.targetTexture = null;
        cam.enabled = false;
        return result;
    }

    static void setLayer(SceneObject o, int layer)
    {
        o.layer = layer;
        var ch = o.transform.children;
        for (int i = 0; i < ch.Count; i++) setLayer(ch[i].sceneObject, layer);
    }

    /// <summary>Anything else on the render layer (the rolling ball itself) stays out of the picture.</summary>
    void hideOthers(SceneObject obj)
    {
        found.Clear(); hidden.Clear(); model.Clear();
        obj.GetComponentsInChildren(false, model);
        SceneManager.activeScene.findAll(found);
        for (int i = 0; i < found.Count; i++)
        {
            var r = found[i];
            if (r.sceneObject.layer != RENDER_LAYER || model.Contains(r)) continue;
            r.enabled = false;
            hidden.Add(r);
        }
    }

    void showOthers()
    {
        for (int i = 0; i < hidden.Count; i++) if (!hidden[i].isDestroyed) hidden[i].enabled = true;
        hidden.Clear(); found.Clear(); model.Clear();
    }

    /// <summary>The thumbnail grade: a touch more contrast and saturation, a cool lift in the shadows, a soft vignette.</summary>
    public const string GRADE_SHADER = "ThumbnailGrade";

    public const string GRADE_FRAGMENT = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main()
        {
            vec3 c = texture(_MainTex, fragTexCoord).rgb;
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, 1.12);
            c = (c - 0.5) * 1.06 + 0.5;
            c += vec3(0.0, 0.01, 0.03) * (1.0 - l);
            vec2 d = fragTexCoord - 0.5;
            c *= 1.0 - 0.18 * dot(d, d);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>The grade as a material (the shader is registered on first use).</summary>
    public static Material gradeMaterial()
    {
        var shader = Shader.Exists(GRADE_SHADER) ? Shader.Find(GRADE_SHADER) : Shader.fromSource(GRADE_SHADER, null, GRADE_FRAGMENT);
        return new Material(shader) { name = "Thumbnail grade" };
    }
}
