namespace PowderRun.Progression;

/// <summary>
/// The four permanent upgrades: the fixed table of levels, prices and effect values, the player's
/// levels (kept in the store under "item_" + id), purchases with stars, and the one-time refund of
/// the earlier version's purchases.
/// </summary>
public sealed class SkillManager : Component
{
    public const string LEVEL_PREFIX = "item_";
    public const string ACTIVATED_PREFIX = "act_";

    /// <summary>Store keys of the earlier version's purchases, refunded as stars at start-up.</summary>
    public const string LEGACY_DASH_KEY = "item_dash";
    public const string LEGACY_COLOR_KEY = "item_color";

    /// <summary>What the earlier version charged for each level of its dash skill.</summary>
    public static readonly int[] legacyDashRefund = { 400, 800, 1600, 2400, 3200 };
    public const int LEGACY_COLOR_REFUND = 200;

    // --- the skill table, in display order ---
    public static readonly string[] skills = { "magnet", "starcombo", "boost", "treebreak" };
    public static readonly int[] skillsMaxLv = { 5, 5, 5, 1 };
    public static readonly IReadOnlyList<int[]> skillsCost = new[]
    {
        new[] { 100, 200, 400, 800, 1600 },
        new[] { 200, 400, 600, 800, 1000 },
        new[] { 300, 600, 900, 1200, 1500 },
        new[] { 800 },
    };
    public static readonly IReadOnlyList<float[]> skillsData = new[]
    {
        new[] { 4f, 5f, 6f, 7f, 8f },
        new[] { 3.7f, 4.4f, 5.1f, 5.8f, 6.5f },
        new[] { 300f, 500f, 700f, 800f, 900f },
        new[] { 0f },
    };
    /// <summary>Localisation keys of each skill's effect name and unit, for the shop.</summary>
    public static readonly string[] skillsDataName = { "RADIUS", "COMBOUNTIL", "DIST", "NULL" };
    public static readonly string[] skillsDataUnit = { "METER", "SECONDS", "METER", "" };

    static SkillManager? _instance;

    /// <summary>The scene's skill manager; reading it before one was created throws.</summary>
    public static SkillManager instance => _instance ?? throw new InvalidOperationException("SkillManager has not been created in this scene");
    public static bool hasInstance => _instance != null;

    /// <summary>Current level per skill id; 0 = not owned.</summary>
    public readonly Dictionary<string, int> levels = new();
    /// <summary>Set when a level is bought and stored; nothing else consults it.</summary>
    public readonly Dictionary<string, bool> activated = new();

    /// <summary>Raised with the skill id after a level was bought (the shop refreshes its balance).</summary>
    public event Action<string>? skillAcquired;

    public override void Awake()
    {
        _instance = this;
        Load();
        Legacy();
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    static int indexOf(string s) => Array.IndexOf(skills, s);

    static int requireIndex(string s)
    {
        int i = indexOf(s);
        if (i < 0) throw new KeyNotFoundException("'" + s + "' is not a skill");
        return i;
    }

    /// <summary>The player's level of skill <paramref name="s"/>; an unknown id throws.</summary>
    public static int getSkillLevel(string s)
    {
        if (!instance.levels.TryGetValue(s, out int lv)) throw new KeyNotFoundException("'" + s + "' is not a skill");
        return lv;
    }

    public static bool hasSkill(string s) => getSkillLevel(s) > 0;

    /// <summary>The table's maximum level; 0 for an unknown id.</summary>
    public static int getMaxSkillLevel(string s)
    {
        int i = indexOf(s);
        return i < 0 ? 0 : skillsMaxLv[i];
    }

    /// <summary>The price of the next level; 0 once the maximum is reached.</summary>
    public static int getSkillCost(string s)
    {
        int lv = getSkillLevel(s);
        int i = requireIndex(s);
        return lv >= skillsMaxLv[i] ? 0 : skillsCost[i][lv];
    }

    /// <summary>The effect value at the current level; 0 when the skill is not owned.</summary>
    public static float getSkillData(string s)
    {
        int lv = getSkillLevel(s);
        return lv == 0 ? 0f : skillsData[requireIndex(s)][lv - 1];
    }

    /// <summary>The effect value at level <paramref name="lv"/> (1 … maximum), whatever the player owns.</summary>
    public static float getSkillData(string s, int lv)
    {
        var data = skillsData[requireIndex(s)];
        if (lv < 1 || lv > data.Length) throw new ArgumentOutOfRangeException(nameof(lv), lv, "skill '" + s + "' has levels 1 to " + data.Length);
        return data[lv - 1];
    }

    public static string getSkillDataName(string s)
    {
        int i = indexOf(s);
        return i < 0 ? "" : skillsDataName[i];
    }

    public static string getSkillDataUnit(string s)
    {
        int i = indexOf(s);
        return i < 0 ? "" : skillsDataUnit[i];
    }

    public static bool isSkillActivated(string s) => instance.activated.TryGetValue(s, out bool a) && a;

    public static void setSkillActivated(string s, bool value) => instance.activated[s] = value;

    /// <summary>Buys the next level of <paramref name="s"/> when the balance covers its price; false changes nothing.</summary>
    public static bool acquireSkill(string s)
    {
        var m = instance;
        if (getSkillLevel(s) >= getMaxSkillLevel(s)) return false;
        int price = getSkillCost(s);
        if (ScoreManager.getStar() < price) return false;
        ScoreManager.addStar(-price);
        LifetimeStatistics.recordSpent(price);
        m.levels[s]++;
        setSkillActivated(s, true);
        m.Save();
        m.skillAcquired?.Invoke(s);
        return true;
    }

    /// <summary>Reads every level and activated flag from the store.</summary>
    public void Load()
    {
        for (int i = 0; i < skills.Length; i++)
        {
            string key = LEVEL_PREFIX + skills[i];
            int stored = Prefs.GetInt(key, 0);
            // a level outside the table (a damaged or hand-edited store) would index past the price
            // and value rows; keep the nearest valid level and say so
            int lv = Math.Clamp(stored, 0, skillsMaxLv[i]);
            if (lv != stored) Log.Line("Skill level out of range: " + key + " = " + stored + ", using " + lv);
            levels[skills[i]] = lv;
        }
        for (int i = 0; i < skills.Length; i++)
            activated[skills[i]] = Prefs.GetInt(ACTIVATED_PREFIX + skills[i], 0) > 0;
    }

    /// <summary>Writes every level and activated flag to the store.</summary>
    public void Save()
    {
        for (int i = 0; i < skills.Length; i++) Prefs.SetInt(LEVEL_PREFIX + skills[i], levels[skills[i]]);
        for (int i = 0; i < skills.Length; i++) Prefs.SetInt(ACTIVATED_PREFIX + skills[i], isSkillActivated(skills[i]) ? 1 : 0);
    }

    /// <summary>
    /// Turns the earlier version's purchases into stars. Each key is zeroed right after its refund, so a
    /// later start refunds nothing.
    /// </summary>
    public void Legacy()
    {
        int n = Math.Min(Prefs.GetInt(LEGACY_DASH_KEY, 0), legacyDashRefund.Length);
        int refund = 0;
        for (int i = 0; i < n; i++) refund += legacyDashRefund[i];
        if (refund > 0)
        {
            ScoreManager.addStar(refund);
            Log.Line("Legacy refund: " + LEGACY_DASH_KEY + " level " + n + ", " + refund + " stars");
        }
        Prefs.SetInt(LEGACY_DASH_KEY, 0);

        if (Prefs.GetInt(LEGACY_COLOR_KEY, 0) > 0)
        {
            ScoreManager.addStar(LEGACY_COLOR_REFUND);
            Log.Line("Legacy refund: " + LEGACY_COLOR_KEY + ", " + LEGACY_COLOR_REFUND + " stars");
        }
        Prefs.SetInt(LEGACY_COLOR_KEY, 0);
    }
}
