namespace PowderRun.UI;

/// <summary>The language file of one language (scene configuration of <see cref="LangManager"/>).</summary>
public sealed record Languages(int lang, TextAsset text);
