namespace PowderRun.Progression;

/// <summary>
/// The ball's looks: the scene's skin list, the skins the player owns ("OwnedSkin", ids joined with
/// ",") and the selected one ("CurrentSkin"). The shop does the buying; this keeps the record.
/// </summary>
public sealed class SkinManager : Component
{
    /// <summary>One look of the ball: its rolling model and the broken model left at death.</summary>
    /// <param name="id">unique identifier, also what the store keeps</param>
    /// <param name="name">localisation key of the display name</param>
    /// <param name="cost">price in stars</param>
    public sealed record Skin(string id, string name, int cost, ObjectTemplate ball, ObjectTemplate dead);

    public const string OWNED_KEY = "OwnedSkin";
    public const string CURRENT_KEY = "CurrentSkin";
    public const string DEFAULT_ID = "default";
    /// <summary>A skin kept in the scene's list but never offered; it is dropped at start-up.</summary>
    public const string BULB_ID = "bulb";

    static SkinManager? _instance;

    /// <summary>The scene's skin manager; reading it before one was created throws.</summary>
    public static SkinManager instance => _instance ?? throw new InvalidOperationException("SkinManager has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>The skin list in display order (scene configuration; "bulb" is removed at start-up).</summary>
    public Skin[] skins = Array.Empty<Skin>();

    /// <summary>Owned skin ids in the order they were first owned (presence is what counts).</summary>
    public readonly OrderedDictionary<string, bool> owned = new();

    /// <summary>The selected skin.</summary>
    public Skin current { get; private set; } = null!;

    /// <summary>Raised after another skin was selected (the ball swaps its model).</summary>
    public event Action<Skin>? skinSelected;

    public override void Awake()
    {
        _instance = this;
        owned.Clear();
        skins = Array.FindAll(skins, static s => s.id != BULB_ID);
        validate();
        Load();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    void validate()
    {
        var seen = new HashSet<string>();
        foreach (var s in skins)
        {
            if (string.IsNullOrEmpty(s.id) || s.id.Contains(',')) throw new InvalidOperationException("Skin id '" + s.id + "' must be non-empty and free of commas");
            if (!seen.Add(s.id)) throw new InvalidOperationException("Skin id '" + s.id + "' appears twice in the skin list");
        }
        if (!seen.Contains(DEFAULT_ID)) throw new InvalidOperationException("The skin list needs a skin with id '" + DEFAULT_ID + "'");
    }

    /// <summary>The skins on offer, in display order.</summary>
    public static Skin[] getSkins() => instance.skins;

    public static bool hasOwnedSkin(Skin skin) => instance.owned.ContainsKey(skin.id);

    /// <summary>Records <paramref name="skin"/> as owned and stores the set.</summary>
    public static void setOwnedSkin(Skin skin)
    {
        var m = instance;
        m.owned.TryAdd(skin.id, true);
        m.Save();
    }

    /// <summary>Selects an owned skin of the list and stores the choice; anything else is ignored.</summary>
    public static void selectSkin(Skin skin)
    {
        var m = instance;
        if (!m.owned.ContainsKey(skin.id)) return;
        var found = m.find(skin.id);
        if (found == null) return;
        m.current = found;
        m.skinSelected?.Invoke(found);
        m.Save();
    }

    public static Skin getCurrentSkin() => instance.current;

    Skin? find(string id)
    {
        for (int i = 0; i < skins.Length; i++)
            if (skins[i].id == id) return skins[i];
        return null;
    }

    /// <summary>Reads the owned set and the selection from the store.</summary>
    public void Load()
    {
        string stored = Prefs.GetString(OWNED_KEY, DEFAULT_ID);
        foreach (var piece in stored.Split(','))
        {
            var id = piece.Trim();
            if (id.Length > 0) owned.TryAdd(id, true);
        }
        // the default skin is owned from the first start; a damaged value must not take it away, or
        // the player could be left with nothing to select
        if (!owned.ContainsKey(DEFAULT_ID))
        {
            owned.Insert(0, DEFAULT_ID, true);
            Log.Line("OwnedSkin value '" + stored + "' lacked '" + DEFAULT_ID + "'; owned: " + string.Join(",", owned.Keys));
        }

        string c = Prefs.GetString(CURRENT_KEY, DEFAULT_ID);
        var sel = find(c);
        if (sel == null)
        {
            // the ball needs a model to show; an unknown selection falls back to the default look
            Log.Line("CurrentSkin '" + c + "' is not in the skin list; using '" + DEFAULT_ID + "'");
            sel = find(DEFAULT_ID)!;
        }
        current = sel;
    }

    /// <summary>Stores the owned set and the selection.</summary>
    public void Save()
    {
        string s = string.Join(",", owned.Keys);
        Log.Debug("SAVE SKIN : " + s);
        Prefs.SetString(OWNED_KEY, s);
        Prefs.SetString(CURRENT_KEY, current.id);
    }
}
