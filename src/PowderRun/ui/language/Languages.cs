namespace PowderRun.UI.Language;

/// <summary>The language file of one language (scene configuration of <see cref="LangManager"/>).</summary>
public sealed record Languages(int lang, TextAsset text);
