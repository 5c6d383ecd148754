using System.Globalization;
using PowderRun.Assets.Models.Tutorial;
using PowderRun.Player;

namespace PowderRun.Replay;

/// <summary>
/// The ghost of a world's best run: when a run starts on a world that has a best replay, a translucent
/// ball rolls that run's recorded path beside the player, step for step on the run's own clock, and the
/// HUD shows how far ahead (+) or behind (−) the player is. Once the best run has ended the ghost stays
/// where it broke until the player has left it behind. Replays, a world without a best and the setting
/// turned off show no ghost.
/// </summary>
public sealed class GhostBall : Component
{
    /// <summary>Past the best run's end by this many metres, its ghost is gone.</summary>
    public const float GONE_BEHIND = 25f;
    /// <summary>How opaque the ghost is.</summary>
    public const float ALPHA = 0.42f;

    // scene configuration
    public SnowBall? ball;
    /// <summary>The HUD line with the gap ("Best run +12 m").</summary>
    public Text? gapText;
    /// <summary>The best replay of a world, by its seed (the replays folder by default).</summary>
    public Func<int, RunRecord?> bestOf = ReplayStore.best;
    /// <summary>Whether the player wants the ghost (the stored setting).</summary>
    public Func<bool> wanted = static () => true;

    /// <summary>The best run being shown, or null.</summary>
    public RunRecord? ghost { get; private set; }
    /// <summary>The player's lead over the ghost in metres (negative: behind); 0 without a ghost.</summary>
    public float gap { get; private set; }
    /// <summary>The ghost is drawn this frame.</summary>
    public bool visible { get; private set; }
    /// <summary>Where the ghost is drawn.</summary>
    public Transform? ghostTransform => body?.transform;

    SceneObject? body;
    MeshRenderer? shown;
    int loadedRun = -1, runCount, shownGap = int.MinValue;
    bool wasActive;
    Vector3 lastPosition;
    Quaternion spin = Quaternion.Identity;
    string label = "", unit = "m";

    public override void Awake()
    {
        body = new SceneObject("Ghost");
        shown = body.AddComponent<MeshRenderer>();
        shown.mesh = ghostMesh();
        shown.material = new Material(Shader.Find("Unlit")) { name = "Ghost", transparent = true, color = new ColorF(1f, 1f, 1f, ALPHA) };
        shown.castShadows = false;
        shown.receiveShadows = false;
        shown.enabled = false;
    }

    public override void OnDestroy()
    {
        if (body != null) SceneObject.Destroy(body);
    }

    /// <summary>A faceted ball of radius 0.5, lit from above in its colours: the ghost needs no light of its own.</summary>
    static Mesh ghostMesh()
    {
        var src = SnowballModel.ball();
        var top = new ColorF(0.93f, 0.97f, 1f, 1f);
        var low = new ColorF(0.45f, 0.62f, 0.88f, 1f);
        var colors = new ColorF[src.vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var n = i < src.normals.Length ? src.normals[i] : Vector3.Normalize(src.vertices[i]);
            float k = Mathf.Clamp01(0.5f + 0.5f * n.Y);
            colors[i] = new ColorF(low.r + (top.r - low.r) * k, low.g + (top.g - low.g) * k, low.b + (top.b - low.b) * k, 1f);
        }
        var m = new Mesh { name = "Ghost", vertices = src.vertices, normals = src.normals, colors = colors, triangles = src.triangles };
        m.RecalculateBounds();
        return m;
    }

    public override void LateUpdate()
    {
        var b = ball;
        bool active = b != null && b.runActive;
        if (active && !wasActive) runCount++;
        wasActive = active;
        if (b == null || !active || RunTape.isReplaying || !wanted())
        {
            hide();
            if (b == null || !active) ghost = null;
            return;
        }
        if (loadedRun != runCount)
        {
            loadedRun = runCount;
            int seed = b.worldManager?.worldSeed ?? 0;
            ghost = bestOf(seed);
            if (ghost != null && ghost.samples.Count < 2) ghost = null;
            if (ghost != null)
            {
                Log.Line("Ghost: the best run of world " + seed.ToString(CultureInfo.InvariantCulture) + " (" + ghost.result.meters.ToString(CultureInfo.InvariantCulture) + " m)");
                label = localized("GHOST_GAP", "Best run");
                unit = localized("METER_UNIT", "m");
                spin = Quaternion.Identity;
                ghost.sampleAt(0f, out var first);
                lastPosition = first.position;
            }
        }
        var g = ghost;
        if (g == null || b.gameState is not (SnowBall.STATE.START or SnowBall.STATE.PAUSE)) { hide(); return; }

        // the ghost's step is the run's step; past its end it stays where it broke
        float step = MathF.Min(b.runSteps, (g.samples.Count - 1) * RunRecord.SAMPLE_EVERY);
        if (!g.sampleAt(step, out var s)) { hide(); return; }
        var p = s.position;
        gap = b.transform.position.Z - p.Z;
        bool ended = b.runSteps >= g.steps;
        visible = !(ended && gap > GONE_BEHIND);
        place(p, s.size);
        if (shown != null) shown.enabled = visible;
        showGap();
    }

    void place(Vector3 p, float size)
    {
        var t = body!.transform;
        // it rolls: each frame's way turns it about the axis across its path
        var d = p - lastPosition;
        float r = (size + 0.5f) / 2f;
        float len = d.Length();
        if (len > 1e-4f && len < 50f && r > 1e-3f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, d / len);
            if (axis.LengthSquared() > 1e-6f)
                spin = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), len / r) * spin);
        }
        lastPosition = p;
        t.position = p;
        t.rotation = spin;
        float diameter = size + 0.5f;
        t.localScale = new Vector3(diameter, diameter, diameter);
    }

    void showGap()
    {
        if (gapText == null) return;
        if (!gapText.sceneObject.activeSelf) { gapText.sceneObject.SetActive(true); shownGap = int.MinValue; }
        int m = (int)MathF.Round(gap);
        if (m == shownGap) return;
        shownGap = m;
        gapText.text = gapLine(label, m, unit);
    }

    /// <summary>The HUD line: the caption and the lead with its sign ("Best run +12 m", "Best run -3 m").</summary>
    public static string gapLine(string caption, int meters, string unit = "m")
    {
        string n = Math.Abs(meters).ToString(CultureInfo.InvariantCulture);
        string sign = meters > 0 ? "+" : meters < 0 ? "-" : "";
        return caption + " " + sign + n + " " + unit;
    }

    void hide()
    {
        visible = false;
        gap = 0f;
        if (shown != null) shown.enabled = false;
        if (gapText != null && gapText.sceneObject.activeSelf) gapText.sceneObject.SetActive(false);
    }

    static string localized(string key, string fallback)
    {
        if (!UI.Language.LangManager.hasInstance) return fallback;
        var v = UI.Language.LangManager.instance.getLocalizedString(key);
        return v.Length > 0 ? v : fallback;
    }
}
