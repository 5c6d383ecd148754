namespace PowderRun.Online;

/// <summary>The social button: opens the maker's page in the system browser.</summary>
public sealed class Twitter : Component
{
    /// <summary>The maker's social page (a setting).</summary>
    public string url = "";

    /// <summary>The button's action; false when the address is missing or not http(s), or no browser opened.</summary>
    public bool openTwitter() => Engine.OpenURL(url);
}
