namespace PowderRun.Platform.Rendering;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a render target: <see cref="Play"/>, <see cref="Pause"/>,
/// <see cref="Stop"/>, looping, seeking through <see cref="time"/>. The picture goes to
/// <see cref="targetTexture"/>, or to a target of the clip's size that the player makes itself, and is
/// shown on <see cref="targetGraphic"/> when one is set. Time runs on the unscaled clock, so a paused game
/// does not freeze a menu's video; a new picture is drawn only when the clip's frame changes.
/// </summary>
public sealed class VideoPlayer : Component
{
    VideoClip? _clip;
    VideoClip? prepared;
    RenderTexture? ownTarget;
    float _time;
    int shownFrame = -1;

    /// <summary>Where the frames go; when null the player renders into a target of its own.</summary>
    public RenderTexture? targetTexture;
    /// <summary>A raw image that shows the frames (optional).</summary>
    public RawImage? targetGraphic;
    public bool isLooping = true;
    public bool playOnAwake;
    /// <summary>Speed of the clip's clock (1 = real time).</summary>
    public float playbackSpeed = 1f;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>Raised each time the clip reaches its end (every pass when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>The clip; a new clip starts from its first frame (and keeps playing if the old one played).</summary>
    public VideoClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            releasePrepared();
            _clip = value;
            _time = 0f;
            shownFrame = -1;
            if (isPlaying && _clip != null) showFrame(true);
        }
    }

    /// <summary>Seconds into the clip. Setting it seeks (wrapped into the clip when looping, else clamped).</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = wrap(float.IsFinite(value) ? value : 0f);
            if (isPlaying || isPaused) showFrame(false);
        }
    }

    /// <summary>The frame shown (or about to be), from 0.</summary>
    public int frame => _clip == null ? 0 : Math.Min((int)(_time * _clip.frameRate + 1e-4f), _clip.frameCount - 1);

    /// <summary>The target the frames are drawn into (made on first play when none was given).</summary>
    public RenderTexture? texture => targetTexture ?? ownTarget;

    public override void OnEnable()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    /// <summary>Starts or resumes the clip (from the start after <see cref="Stop"/>).</summary>
    public void Play()
    {
        if (_clip == null) return;
        isPlaying = true;
        isPaused = false;
        showFrame(true);
    }

    /// <summary>Holds the current frame; <see cref="Play"/> continues from it.</summary>
    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    /// <summary>Stops and rewinds; the last picture stays in the target.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        _time = 0f;
        shownFrame = -1;
    }

    public override void Update()
    {
        if (!isPlaying || _clip == null) return;
        float length = MathF.Max(_clip.length, 1e-3f);
        float next = _time + Time.unscaledDeltaTime * (float.IsFinite(playbackSpeed) ? playbackSpeed : 1f);
        if (next >= length)
        {
            if (isLooping) next %= length;
            else
            {
                next = length;
                isPlaying = false;
            }
            _time = next;
            showFrame(false);
            loopPointReached?.Invoke(this);
            return;
        }
        _time = MathF.Max(0f, next);
        showFrame(false);
    }

    float wrap(float t)
    {
        if (_clip == null) return 0f;
        float length = MathF.Max(_clip.length, 1e-3f);
        if (isLooping)
        {
            t %= length;
            return t < 0f ? t + length : t;
        }
        return Math.Clamp(t, 0f, length);
    }

    void showFrame(bool force)
    {
        var c = _clip;
        if (c == null) return;
        int f = frame;
        if (!force && f == shownFrame) return;
        shownFrame = f;
        var target = targetTexture;
        if (target == null)
        {
            ownTarget ??= new RenderTexture(Math.Max(1, c.width), Math.Max(1, c.height)) { name = "Video " + c.name };
            if (ownTarget.width != c.width || ownTarget.height != c.height) ownTarget.resize(Math.Max(1, c.width), Math.Max(1, c.height));
            target = ownTarget;
        }
        if (!ReferenceEquals(prepared, c))
        {
            releasePrepared();
            c.prepare();
            prepared = c;
        }
        // the frame's own time, so that a clip steps at its frame rate like a video
        c.renderFrame(target, MathF.Min(f / c.frameRate, c.length));
        if (targetGraphic != null) present(target);
    }

    RenderTexture? shown;
    static Material? presentMaterial;

    /// <summary>
    /// Copies the frame for the raw image: a video is opaque (a blended part of a frame must not let the
    /// panel behind show through), and the copy holds its rows top first, as the UI reads images.
    /// </summary>
    void present(RenderTexture frameTarget)
    {
        if (shown == null || shown.width != frameTarget.width || shown.height != frameTarget.height)
        {
            shown?.release();
            shown = new RenderTexture(frameTarget.width, frameTarget.height) { name = "Video shown" };
            targetGraphic!.texture = new TopRowFirst(shown);
        }
        else if (targetGraphic!.texture is not TopRowFirst) targetGraphic.texture = new TopRowFirst(shown);
        presentMaterial ??= new Material(Shader.fromSource("VideoPresent", null, PRESENT_FRAGMENT)) { name = "Video present" };
        Graphics.Blit(frameTarget, shown, presentMaterial);
    }

    const string PRESENT_FRAGMENT = """
        in vec2 fragTexCoord;
        out vec4 finalColor;
        uniform sampler2D _MainTex;
        void main() { finalColor = vec4(texture(_MainTex, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)).rgb, 1.0); }
        """;

    /// <summary>A render target whose picture was stored top row first.</summary>
    sealed class TopRowFirst : UiTexture
    {
        readonly RenderTexture t;
        public TopRowFirst(RenderTexture t) => this.t = t;
        public override uint glId => t.rlTexture.Id;
        public override int width => t.width;
        public override int height => t.height;
        public override bool bottomUp => false;
    }

    void releasePrepared()
    {
        prepared?.release();
        prepared = null;
    }

    public override void OnDestroy()
    {
        releasePrepared();
        ownTarget?.release();
        ownTarget = null;
        shown?.release();
        shown = null;
    }
}
