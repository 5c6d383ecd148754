/*
 * Builds a scene in code where the shop and settings menus run against manager components, a still
 * world and a small set of generated ball skins. Loading ShopDemo runs Forward, whose Start loads
 * the scene made by build. That method creates the managers first, then the world and camera, then
 * the menus, and last a Driver that receives the menu set and the screen switcher. Driver.Start
 * adds names and a starting balance, then starts a task that opens the requested view. Skin ids
 * tie the pieces together: skins forms the name keys that Driver adds to the translation table.
 */
using PowderRun.Assets.Models;
using PowderRun.Player;
using PowderRun.Progression;
using PowderRun.Scenes.Screens;
using PowderRun.UI;
using PowderRun.World;
using PowderRun.Scenes;
using PowderRun.UI.Animation;
using PowderRun.UI.Language;
using PowderRun.UI.Settings;
using PowderRun.UI.Shop;

namespace PowderRun.Dev;

/// <summary>
/// A development scene for the shop and the settings: the world at the top of the slope under the
/// menus, with a handful of test skins, so both screens can be tried before the game scene exists.
/// Registered only on request (<see cref="register"/>): it then stands in for "SampleScene", because the
/// settings behave as in the game only there. The environment variable POWDER_DEMO_VIEW opens a screen
/// at start for screenshots: "skins", "skills", "settings", or "low" / "medium" / "high" (that preset,
/// menus hidden).
/// </summary>
public static class ShopDemoScene
{
    public const string NAME = "ShopDemo";

    /// <summary>Registers "ShopDemo", which goes straight on to the demo registered as "SampleScene".</summary>
    public static void register()
    {
        SceneManager.register("SampleScene", build);
        SceneManager.register(NAME, () => new SceneObject("Forward").AddComponent<Forward>());
    }

    sealed class Forward : Component
    {
        /// <summary>
        /// Loading from Start, not from the registered function, lets the ShopDemo scene finish
        /// being built before it is replaced.
        /// </summary>
        public override void Start() => SceneManager.LoadScene("SampleScene");
    }

    public static void build()
    {
        MenuScreens.addLangManager();
        new SceneObject("ScoreManager").AddComponent<ScoreManager>();
        new SceneObject("SkillManager").AddComponent<SkillManager>();
        new SceneObject("InputManager").AddComponent<InputManager>();
        var skinManager = new SceneObject("SkinManager").AddComponent<SkinManager>();
        // Assigned during the build because Driver.Start later takes index 1 of
        // SkinManager.getSkins(), so the skins have to be in place by then.
        skinManager.skins = skins();
        var sounds = MenuScreens.addSounds();

        var world = WorldSetup.build();
        var cam = new SceneObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Assets.WorldPalette.fog;
        camera.farClipPlane = 400f;
        var fly = cam.AddComponent<FlyThroughCamera>();
        fly.worldManager = world;
        // Without speed the camera is a fixed viewpoint. The same component also goes into
        // world.snowball, since this scene creates no player ball.
        fly.speed = 0f;
        world.snowball = fly;

        var set = MenuScreens.build();
        var ca = set.addScreenSwitcher(null);
        set.wireShop();
        set.wireSettings(sounds);
        // Opening a screen animates DOWN and its back button UP, both with 0.75, so a change to
        // one direction needs the matching change in the other.
        set.main.shop.onClick.AddListener(() => ca.setScreen(ScreenType.SHOP, AnimationType.DOWN, 0.75f));
        set.main.settings.onClick.AddListener(() => ca.setScreen(ScreenType.SETTINGS, AnimationType.DOWN, 0.75f));
        set.shop.back.onClick.AddListener(() => ca.setScreen(ScreenType.MAIN, AnimationType.UP, 0.75f));
        set.settings.back.onClick.AddListener(() => ca.setScreen(ScreenType.MAIN, AnimationType.UP, 0.75f));
        set.main.patchNote.sceneObject.SetActive(false);

        var driver = new SceneObject("DemoDriver").AddComponent<Driver>();
        // Both Driver fields are null! until here and must be set before the task started by its
        // Start uses them.
        driver.set = set;
        driver.switcher = ca;
    }

    /// <summary>Gives the demo a balance and a few purchases, names the test skins and opens the asked-for view.</summary>
    sealed class Driver : Component
    {
        public MenuScreens set = null!;
        public CanvasAnimation switcher = null!;

        public override void Start()
        {
            // TryAdd keeps an entry that already exists, so loading the scene again neither throws
            // on a duplicate key nor replaces a name. The keys must equal "demo_" plus the id used
            // in skins.
            var names = LangManager.instance.translation;
            names.TryAdd("demo_default", "Snowball");
            names.TryAdd("demo_lava", "Lava rock");
            names.TryAdd("demo_ice", "Glacier");
            names.TryAdd("demo_gold", "Gold nugget");
            names.TryAdd("demo_melon", "Melon");
            names.TryAdd("demo_planet", "Little planet");
            names.TryAdd("demo_beach", "Beach ball");
            // The stored flag makes the seeding happen once per set of saved preferences; without
            // it each start of the scene would add another 1450 to the balance.
            if (!Prefs.HasKey("demo_seeded"))
            {
                Prefs.SetInt("demo_seeded", 1);
                ScoreManager.addStar(1450);
                SkinManager.setOwnedSkin(SkinManager.getSkins()[1]);
                Prefs.SetInt("item_magnet", 2);
                // Called after the item level is written, because the SkillManager was created
                // earlier in build and may have read its values already.
                SkillManager.instance.Load();
            }
            // An unset variable becomes an empty string, which matches no case in open, so the
            // main menu stays up.
            StartTask(open(Environment.GetEnvironmentVariable("POWDER_DEMO_VIEW") ?? ""));
        }

        IEnumerator open(string view)
        {
            // The wait gives the other components' Start methods time to run before a screen is
            // switched.
            yield return new WaitSeconds(0.3f);
            switch (view)
            {
                case "skins":
                    switcher.setScreen(ScreenType.SHOP, AnimationType.NONE, 0f);
                    break;
                case "skills":
                    switcher.setScreen(ScreenType.SHOP, AnimationType.NONE, 0f);
                    // One frame passes between showing the shop and calling Shop.instance and
                    // SkillView.instance, so components on the newly shown screen can start first.
                    yield return null;
                    Shop.instance.changeTab(1);
                    SkillView.instance.selectSkill(Environment.GetEnvironmentVariable("POWDER_DEMO_SKILL") ?? "magnet");
                    break;
                case "settings":
                    switcher.setScreen(ScreenType.SETTINGS, AnimationType.NONE, 0f);
                    yield return null;
                    // A missing or non-numeric value leaves the tab as it is.
                    if (Environment.GetEnvironmentVariable("POWDER_DEMO_TAB") is { } tab && int.TryParse(tab, out int t))
                        set.settings.root.GetComponent<SettingsView>()!.changeTab(t);
                    break;
                case "low" or "medium" or "high":
                    // The case label itself is the preset name, so a new label must be a name that
                    // setGraphicsPreset knows. Hiding the main canvas then leaves the world in
                    // view.
                    SettingsManager.instance.setGraphicsPreset(view);
                    set.canvases[(int)ScreenType.MAIN].sceneObject.SetActive(false);
                    break;
            }
        }
    }

    // ------------------------------------------------------------------ test skins

    static SkinManager.Skin[] skins()
    {
        // Derives both strings from one id: "lava" gives the template "skin_lava" and the name key
        // "demo_lava". One template fills both template arguments of the Skin.
        SkinManager.Skin skin(string id, int cost, Func<SceneObject> model)
        {
            var t = new ObjectTemplate("skin_" + id, model);
            return new SkinManager.Skin(id, "demo_" + id, cost, t, t);
        }
        // Each paint function returns an index into the colours after it. Beach cuts the angle
        // into six sectors and repeats three colours: an angle of π/2 gives 1.5π / (π/3) = 4.5,
        // floored to 4, and 4 % 3 = 1 picks the second colour.
        return new[]
        {
            skin("default", 0, () => ball(_ => 0, "#F4F8FC")),
            skin("lava", 300, () => ball(c => MathF.Sin(c.X * 9f + c.Y * 5f) * MathF.Cos(c.Z * 8f) > 0.35f ? 1 : 0, "#3B3433", "#FF7A1A")),
            skin("ice", 500, () => ball(c => c.Y > 0.28f ? 1 : 0, "#9FD8F2", "#F4FBFF")),
            skin("gold", 800, () => ball(c => MathF.Abs(c.Y) < 0.08f ? 1 : 0, "#F2B531", "#FFE27A")),
            skin("melon", 1200, () => ball(c => MathF.Sin(MathF.Atan2(c.Z, c.X) * 6f) > 0.4f ? 1 : 0, "#6FBF4A", "#2F6B2A")),
            skin("planet", 2000, () => ball(c => MathF.Sin(c.X * 7f) + MathF.Cos(c.Z * 6f + c.Y * 4f) > 0.7f ? 1 : 0, "#3C7FD6", "#5DBB63")),
            skin("beach", 2500, () => ball(c => (int)MathF.Floor((MathF.Atan2(c.Z, c.X) + MathF.PI) / (MathF.Tau / 6f)) % 3, "#FFFFFF", "#E8463C", "#2F8FE0")),
            skin("bulb", 0, () => ball(_ => 0, "#FFF3B0")),
        };
    }


    /// <summary>A faceted ball of radius 0.5 whose faces take colour <c>paint(face centre)</c>, one mesh per colour.</summary>
    static SceneObject ball(Func<Vector3, int> paint, params string[] colours)
    {
        var root = new SceneObject("SkinBall");
        var kits = new ModelKit[colours.Length];
        for (int i = 0; i < kits.Length; i++) kits[i] = new ModelKit();
        const int around = 14, bands = 9;
        const float r = 0.5f;
        Vector3 at(int i, int j) => ModelKit.bandedSpherePoint(i, j, around, bands, r);
        for (int j = 0; j < bands; j++)
            for (int i = 0; i < around; i++)
            {
                // Each cell is split along the diagonal from a to d into two triangles that are
                // painted separately. In the last cell i + 1 reaches 14, where the point has to
                // coincide with i = 0 for the ball to close.
                Vector3 a = at(i, j), b = at(i + 1, j), c = at(i, j + 1), d = at(i + 1, j + 1);
                // Dividing by 3 gives the face centre and dividing by r scales it to a unit ball,
                // so patterns do not depend on the radius. Clamp moves an index outside the
                // colours to the nearest valid one: with two colours, 5 becomes 1.
                int k1 = Math.Clamp(paint((a + b + d) / 3f / r), 0, kits.Length - 1), k2 = Math.Clamp(paint((a + d + c) / 3f / r), 0, kits.Length - 1);
                kits[k1].faceAway(a, b, d, Vector3.Zero);
                kits[k2].faceAway(a, d, c, Vector3.Zero);
            }
        for (int i = 0; i < kits.Length; i++)
        {
            // A colour that no face was painted with gets no part, so a ball can have fewer parts
            // than colours.
            if (kits[i].vertexCount == 0) continue;
            var part = new SceneObject("Part" + i);
            part.transform.SetParent(root.transform, false);
            var mr = part.AddComponent<MeshRenderer>();
            mr.mesh = kits[i].bake("skin part");
            mr.material = PropModel.lit("Skin " + colours[i], ColorF.fromHex(colours[i]));
            // The mesh was baked for this part alone, so its renderer is marked as the owner.
            mr.ownsMesh = true;
        }
        return root;
    }
}
