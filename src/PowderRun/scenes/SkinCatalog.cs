using PowderRun.Assets.Models.Skins;
using PowderRun.Progression;

namespace PowderRun.Scenes;

/// <summary>The game scene's skin list, in shop order: ids, display-name keys, prices and models.</summary>
public static class SkinCatalog
{
    static SkinManager.Skin skin(string id, string name, int cost)
    {
        var models = SkinModels.instance.get(id);
        return new SkinManager.Skin(id, name, cost, models.ball, models.dead);
    }

    /// <summary>The list as the skin manager is given it; "bulb" stays in it and start-up removes it.</summary>
    public static SkinManager.Skin[] skins() => new[]
    {
        skin("default", "SKIN_DEFAULT", 0),
        skin("watermelon", "SKIN_WATERMELON", 300),
        skin("basketball", "SKIN_BASKETBALL", 500),
        skin("earth", "SKIN_EARTH", 800),
        skin("magma", "SKIN_MAGMA", 1200),
        skin("disco", "SKIN_DISCO", 2000),
        skin("bulb", "SKIN_BULB", 0),
    };
}
