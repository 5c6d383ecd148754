namespace PowderRun.UI.Language;

/// <summary>The font to use for one language (scene configuration of <see cref="LangManager"/>).</summary>
public sealed record LanguageFont(int lang, UiFont font);
