/*
 * Holds the colours, landscape kind and seed of six island themes, which painters such as
 * TitlePainter read to draw the same shapes in a different look. Each theme has its own factory,
 * which starts from Base, overwrites some of the shared swatches and then assigns the sky, hill,
 * foreground, title, water and trail colours directly. Colours therefore live in two places: the
 * Swatches array, addressed through PaletteLayout, and named fields that Base leaves unset. The
 * factories run once, from the initialiser of All, so the finished objects are shared by all
 * readers and should be treated as read-only.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>The colours and scenery choices of one island theme. Accents match content/data/environments.json.</summary>
internal sealed class ThemeStyle
{
    public string Name;
    /// <summary>
    /// Nothing in this class checks the match with environments.json that the summary asks for, so
    /// change the string here and the entry there together.
    /// </summary>
    public string AccentHex;
    /// <summary>
    /// Chooses the title ornament in TitlePainter.Ornament: Dunes gives the eight-pointed sun and
    /// Peaks the snowflake, for example. A value without a case of its own there, such as Hills,
    /// gets the flower.
    /// </summary>
    public Landscape Land;

    /// <summary>Palette colour per <see cref="PaletteLayout"/> swatch index.</summary>
    public Rgba[] Swatches = new Rgba[PaletteLayout.Columns];

    /// <summary>
    /// The colours from here down to WaterStreak have no fallback. Base fills only Swatches, so a
    /// factory that forgets one of these leaves it at the default Rgba value and no error is
    /// raised. A new theme has to assign each of them, as the six factories do.
    /// </summary>
    public Rgba SkyTop, SkyMid, SkyBottom, Cloud, CloudShade, Sun;
    /// <summary>
    /// NearHillShade is a darker NearHill in each theme, just as CloudShade is a darker Cloud.
    /// Change such a pair together, or the shaded side may end up brighter than the lit one.
    /// </summary>
    public Rgba Haze, FarHill, NearHill, NearHillShade, SnowCap;
    /// <summary>
    /// Dark, mid and light rise in brightness in each theme, for example #2f7d34, #44a23f and
    /// #79cf4f in the meadow. FgAccent stands outside that ramp and may be another hue, such as the
    /// desert's green against its browns.
    /// </summary>
    public Rgba FgDark, FgMid, FgLight, FgAccent;
    /// <summary>
    /// TitlePainter colours the even slots from TitleA at the top to TitleB at the bottom and the
    /// odd slots from TitleC to TitleD, so neighbouring letters differ. TitleOutline and
    /// TitleShadow apply to the letters and the ornament alike, while OrnamentA and OrnamentB
    /// colour only the ornament.
    /// </summary>
    public Rgba TitleA, TitleB, TitleC, TitleD, TitleOutline, TitleShadow, OrnamentA, OrnamentB;
    public Rgba SuperInner, SuperOuter;
    /// <summary>
    /// These are separate from the Water swatch and nothing links them in code. In each theme the
    /// swatch lies between WaterDeep and WaterLight in every channel: in the meadow its red is 4f,
    /// between 2f and 6f. Keep that relation when recolouring water, or the two sources drift
    /// apart.
    /// </summary>
    public Rgba WaterDeep, WaterLight, WaterStreak;
    /// <summary>
    /// The length differs by theme: three colours in the first four themes of All, four in Candy
    /// and Lava. Code that steps through it has to use Trail.Length and not a fixed count. It stays
    /// null until the factory assigns it.
    /// </summary>
    public Rgba[] Trail;
    /// <summary>
    /// A fixed number, different in each of the six themes. It is stored with the theme and not
    /// derived from its place in All, so reordering the array does not change it.
    /// </summary>
    public int Seed;

    /// <summary>
    /// Parses AccentHex again on each read and caches nothing, so a loop over many pixels should
    /// read it once into a local. AccentHex has to be set first, which each factory does straight
    /// after Base.
    /// </summary>
    public Rgba Accent => Col.Hex(AccentHex);

    /// <summary>
    /// The position in this array is the theme's number, from 0 for Meadow to 5 for Lava, so
    /// inserting in the middle renumbers the themes after it. The factories run during static
    /// initialisation: a static field declared below this one would still hold its default value
    /// when they read it, and an exception in any of them surfaces as a TypeInitializationException
    /// on first use of the class.
    /// </summary>
    public static readonly ThemeStyle[] All = { Meadow(), Desert(), Frozen(), Autumn(), Candy(), Lava() };

    /// <summary>
    /// Writes by the swatch's own index, so the order of calls matters only when one swatch is set
    /// twice, and then the last call wins. That is how a theme replaces a colour from Base. An
    /// index outside PaletteLayout.Columns would throw.
    /// </summary>
    private void Set(Swatch s, string hex) => Swatches[s.Index] = Col.Hex(hex);

    /// <summary>Swatches most themes share; each theme overrides what it needs.</summary>
    private static ThemeStyle Base()
    {
        // A new object with its own Swatches array for each call, so one theme's overrides cannot
        // leak into another.
        var t = new ThemeStyle();
        // Fills the whole row with a neutral grey first, so a swatch that neither Base nor the
        // theme sets shows up as plain stone grey and not as an unset colour. This has to come
        // before the calls below, which it would otherwise wipe out.
        for (int i = 0; i < t.Swatches.Length; i++) t.Swatches[i] = Col.Hex("#b0a8a0");
        // These sixteen swatches are the ones a theme may leave alone. Grass, earth, rock, trunk,
        // leaves, flowers, debris, banks and water are missing here on purpose of the split: all
        // six factories set those themselves, and one they missed would keep the grey from the
        // loop.
        t.Set(PaletteLayout.Plank, "#c9935a");
        t.Set(PaletteLayout.Rope, "#dcc38e");
        t.Set(PaletteLayout.Post, "#9a6a40");
        t.Set(PaletteLayout.SignBoard, "#e0aa6c");
        t.Set(PaletteLayout.SignPaint, "#e8483a");
        t.Set(PaletteLayout.SignPaintLight, "#fff8ec");
        t.Set(PaletteLayout.Gold, "#ffc22e");
        t.Set(PaletteLayout.GoldLight, "#fff2a8");
        t.Set(PaletteLayout.GoldDark, "#d98e16");
        t.Set(PaletteLayout.Foam, "#effaff");
        t.Set(PaletteLayout.Snow, "#ffffff");
        t.Set(PaletteLayout.Shadow, "#3a3340");
        t.Set(PaletteLayout.Metal, "#8c8f9a");
        t.Set(PaletteLayout.Wood, "#c08a55");
        t.Set(PaletteLayout.WoodDark, "#8c5c36");
        // Starts out equal to WoodDark, but as a swatch of its own, so a theme can recolour the
        // trim without touching the dark wood. Only the meadow keeps this value.
        t.Set(PaletteLayout.CrateTrim, "#8c5c36");
        return t;
    }

    /// <summary>
    /// The plainest theme and the best one to copy: it sets just the twenty swatches that Base
    /// leaves grey and keeps all sixteen shared ones.
    /// </summary>
    private static ThemeStyle Meadow()
    {
        var t = Base();
        // Hills has no case in TitlePainter.Ornament, so this theme takes its default branch, the
        // five-petalled flower.
        t.Name = "SUNNY MEADOW"; t.AccentHex = "#54d254"; t.Land = Landscape.Hills; t.Seed = 11;
        t.Set(PaletteLayout.GrassTop, "#86dc52"); t.Set(PaletteLayout.GrassSide, "#5cb63e");
        t.Set(PaletteLayout.Earth, "#b7804c"); t.Set(PaletteLayout.EarthDark, "#8f5c37");
        t.Set(PaletteLayout.CapDetail, "#b4ec78");
        t.Set(PaletteLayout.Rock, "#a39a92"); t.Set(PaletteLayout.RockDark, "#7d746e");
        t.Set(PaletteLayout.Trunk, "#94603d"); t.Set(PaletteLayout.TrunkDark, "#6d432a");
        t.Set(PaletteLayout.LeavesLight, "#72d04e"); t.Set(PaletteLayout.LeavesDark, "#3f9c3e"); t.Set(PaletteLayout.LeavesAlt, "#a8dd4a");
        t.Set(PaletteLayout.PetalA, "#ff7fab"); t.Set(PaletteLayout.PetalB, "#ffffff"); t.Set(PaletteLayout.FlowerCentre, "#ffc228");
        t.Set(PaletteLayout.Stem, "#4fa842"); t.Set(PaletteLayout.Debris, "#aaa096");
        t.Set(PaletteLayout.WaterBank, "#6cc046"); t.Set(PaletteLayout.BankStone, "#b3aaa1"); t.Set(PaletteLayout.Water, "#4fc0f5");
        t.SkyTop = Col.Hex("#4fb4f5"); t.SkyMid = Col.Hex("#8fd3fb"); t.SkyBottom = Col.Hex("#dff6ff");
        t.Cloud = Col.Hex("#ffffff"); t.CloudShade = Col.Hex("#cfe6f7"); t.Sun = Col.Hex("#fff6c8");
        t.Haze = Col.Hex("#cdebf7"); t.FarHill = Col.Hex("#8cc0d8"); t.NearHill = Col.Hex("#4fa86a"); t.NearHillShade = Col.Hex("#3a8a58");
        t.SnowCap = Col.Hex("#f4fbff");
        t.FgDark = Col.Hex("#2f7d34"); t.FgMid = Col.Hex("#44a23f"); t.FgLight = Col.Hex("#79cf4f"); t.FgAccent = Col.Hex("#ffe066");
        t.TitleA = Col.Hex("#fff27a"); t.TitleB = Col.Hex("#ffb526"); t.TitleC = Col.Hex("#d7ff8a"); t.TitleD = Col.Hex("#5cc83c");
        t.TitleOutline = Col.Hex("#2c5a1e"); t.TitleShadow = Col.Hex("#1f4a35");
        // The flower ornament paints its petals with OrnamentA and its centre with OrnamentB. The
        // pink equals the PetalA swatch above, so the title flower matches the ones in the
        // scenery.
        t.OrnamentA = Col.Hex("#ff7fab"); t.OrnamentB = Col.Hex("#ffd23a");
        t.SuperInner = Col.Hex("#fff8a0"); t.SuperOuter = Col.Hex("#7fe05a");
        t.WaterDeep = Col.Hex("#2f9de0"); t.WaterLight = Col.Hex("#6fd3fb"); t.WaterStreak = Col.Hex("#e6f9ff");
        t.Trail = new[] { Col.Hex("#fff176"), Col.Hex("#8be35a"), Col.Hex("#4fc3f7") };
        return t;
    }

    /// <summary>
    /// Sand takes the place of grass here: GrassTop and GrassSide are names of places in the
    /// palette, not of a colour. Of the shared swatches only CrateTrim is replaced, with a
    /// blue-grey that stands out from the sand.
    /// </summary>
    private static ThemeStyle Desert()
    {
        var t = Base();
        t.Name = "DESERT DUNES"; t.AccentHex = "#ffae27"; t.Land = Landscape.Dunes; t.Seed = 23;
        t.Set(PaletteLayout.GrassTop, "#f4c062"); t.Set(PaletteLayout.GrassSide, "#dc9a4c");
        t.Set(PaletteLayout.Earth, "#de9a5c"); t.Set(PaletteLayout.EarthDark, "#bb7442");
        t.Set(PaletteLayout.CapDetail, "#d89848"); t.Set(PaletteLayout.CrateTrim, "#5a8a9a");
        t.Set(PaletteLayout.Rock, "#cf8d5e"); t.Set(PaletteLayout.RockDark, "#a86943");
        t.Set(PaletteLayout.Trunk, "#a8773f"); t.Set(PaletteLayout.TrunkDark, "#7c5430");
        t.Set(PaletteLayout.LeavesLight, "#9cc44c"); t.Set(PaletteLayout.LeavesDark, "#5f913a"); t.Set(PaletteLayout.LeavesAlt, "#c2cf58");
        t.Set(PaletteLayout.PetalA, "#ff6f61"); t.Set(PaletteLayout.PetalB, "#ffb44d"); t.Set(PaletteLayout.FlowerCentre, "#ffe27a");
        t.Set(PaletteLayout.Stem, "#7ba43f"); t.Set(PaletteLayout.Debris, "#c9a47a");
        t.Set(PaletteLayout.WaterBank, "#e9c27a"); t.Set(PaletteLayout.BankStone, "#c98e62"); t.Set(PaletteLayout.Water, "#35c9c4");
        t.SkyTop = Col.Hex("#4aa6e6"); t.SkyMid = Col.Hex("#9fd2ee"); t.SkyBottom = Col.Hex("#f6e8d2");
        t.Cloud = Col.Hex("#fffaf0"); t.CloudShade = Col.Hex("#f6d9b8"); t.Sun = Col.Hex("#fff0b0");
        t.Haze = Col.Hex("#f4d2b0"); t.FarHill = Col.Hex("#d08a6e"); t.NearHill = Col.Hex("#d27a48"); t.NearHillShade = Col.Hex("#a85632");
        t.SnowCap = Col.Hex("#fff2d6");
        t.FgDark = Col.Hex("#9c5a2e"); t.FgMid = Col.Hex("#c07a3a"); t.FgLight = Col.Hex("#e8a85a"); t.FgAccent = Col.Hex("#5f9a3c");
        t.TitleA = Col.Hex("#ffe9a6"); t.TitleB = Col.Hex("#ff9b2b"); t.TitleC = Col.Hex("#ffd0a0"); t.TitleD = Col.Hex("#f0683a");
        t.TitleOutline = Col.Hex("#6b2f12"); t.TitleShadow = Col.Hex("#5a2a18");
        // The sun ornament uses OrnamentA for the round core and OrnamentB for the rays, so
        // swapping them turns the sun inside out.
        t.OrnamentA = Col.Hex("#ffcf3a"); t.OrnamentB = Col.Hex("#ff8a2a");
        t.SuperInner = Col.Hex("#ffe9a0"); t.SuperOuter = Col.Hex("#ff8c3a");
        t.WaterDeep = Col.Hex("#1fa8b4"); t.WaterLight = Col.Hex("#5fe0d6"); t.WaterStreak = Col.Hex("#e8fff9");
        t.Trail = new[] { Col.Hex("#ffe082"), Col.Hex("#ff9f43"), Col.Hex("#ff6b6b") };
        return t;
    }

    /// <summary>
    /// Replaces three shared swatches, CrateTrim, Plank and SignBoard. Snow stays at the white from
    /// Base, and GrassTop is nearly white too, so the ground reads as snow-covered.
    /// </summary>
    private static ThemeStyle Frozen()
    {
        var t = Base();
        t.Name = "FROZEN PEAKS"; t.AccentHex = "#3aaeff"; t.Land = Landscape.Peaks; t.Seed = 37;
        t.Set(PaletteLayout.GrassTop, "#f6fbff"); t.Set(PaletteLayout.GrassSide, "#d2e6f7");
        t.Set(PaletteLayout.Earth, "#8fa9c8"); t.Set(PaletteLayout.EarthDark, "#6c86aa");
        t.Set(PaletteLayout.CapDetail, "#a8d2f2"); t.Set(PaletteLayout.CrateTrim, "#bfe6ff");
        t.Set(PaletteLayout.Rock, "#7d90b2"); t.Set(PaletteLayout.RockDark, "#5b6c90");
        t.Set(PaletteLayout.Trunk, "#7a5e52"); t.Set(PaletteLayout.TrunkDark, "#574038");
        t.Set(PaletteLayout.LeavesLight, "#bfe3ee"); t.Set(PaletteLayout.LeavesDark, "#4f95a3"); t.Set(PaletteLayout.LeavesAlt, "#e6f6fb");
        t.Set(PaletteLayout.PetalA, "#b8a3ff"); t.Set(PaletteLayout.PetalB, "#8fd6ff"); t.Set(PaletteLayout.FlowerCentre, "#ffffff");
        t.Set(PaletteLayout.Stem, "#6aa6b6"); t.Set(PaletteLayout.Debris, "#a9bad4");
        t.Set(PaletteLayout.WaterBank, "#e4f0fa"); t.Set(PaletteLayout.BankStone, "#9aaed0"); t.Set(PaletteLayout.Water, "#7fd3f2");
        t.Set(PaletteLayout.Plank, "#b98e6a"); t.Set(PaletteLayout.SignBoard, "#c9a27c");
        t.SkyTop = Col.Hex("#2f5fc0"); t.SkyMid = Col.Hex("#5d8fe0"); t.SkyBottom = Col.Hex("#a8c8f0");
        t.Cloud = Col.Hex("#c8d8f2"); t.CloudShade = Col.Hex("#94aee0"); t.Sun = Col.Hex("#ffffff");
        t.Haze = Col.Hex("#9db8e6"); t.FarHill = Col.Hex("#6c86c6"); t.NearHill = Col.Hex("#4f68a8"); t.NearHillShade = Col.Hex("#3a4f8a");
        // A muted blue, clearly darker than the white Snow swatch, which keeps the distant caps in
        // the same range as the haze and hills on the line above.
        t.SnowCap = Col.Hex("#b4c8ea");
        t.FgDark = Col.Hex("#6f8fc4"); t.FgMid = Col.Hex("#a8c4ea"); t.FgLight = Col.Hex("#f4f9ff"); t.FgAccent = Col.Hex("#8fe0ff");
        t.TitleA = Col.Hex("#ffffff"); t.TitleB = Col.Hex("#86cbff"); t.TitleC = Col.Hex("#f0f6ff"); t.TitleD = Col.Hex("#a99bff");
        t.TitleOutline = Col.Hex("#1f4a86"); t.TitleShadow = Col.Hex("#203a6a");
        // The snowflake runs from OrnamentA at its top to OrnamentB at its bottom.
        t.OrnamentA = Col.Hex("#e8f8ff"); t.OrnamentB = Col.Hex("#7fcfff");
        t.SuperInner = Col.Hex("#ffffff"); t.SuperOuter = Col.Hex("#78c4ff");
        t.WaterDeep = Col.Hex("#4aa8e0"); t.WaterLight = Col.Hex("#a6e6fb"); t.WaterStreak = Col.Hex("#ffffff");
        t.Trail = new[] { Col.Hex("#ffffff"), Col.Hex("#9fe3ff"), Col.Hex("#8c9eff") };
        return t;
    }

    /// <summary>
    /// CapDetail and CrateTrim share one red, and Debris and BankStone share one grey-brown. Each
    /// is written out separately, so changing one leaves its twin behind.
    /// </summary>
    private static ThemeStyle Autumn()
    {
        var t = Base();
        t.Name = "AUTUMN WOODS"; t.AccentHex = "#fa7a26"; t.Land = Landscape.Forest; t.Seed = 41;
        t.Set(PaletteLayout.GrassTop, "#e0a83e"); t.Set(PaletteLayout.GrassSide, "#b9822f");
        t.Set(PaletteLayout.Earth, "#93603c"); t.Set(PaletteLayout.EarthDark, "#6e432a");
        t.Set(PaletteLayout.CapDetail, "#c8502a"); t.Set(PaletteLayout.CrateTrim, "#c8502a");
        t.Set(PaletteLayout.Rock, "#8c7b6e"); t.Set(PaletteLayout.RockDark, "#685a52");
        t.Set(PaletteLayout.Trunk, "#74492f"); t.Set(PaletteLayout.TrunkDark, "#553322");
        t.Set(PaletteLayout.LeavesLight, "#f5a02e"); t.Set(PaletteLayout.LeavesDark, "#d4522a"); t.Set(PaletteLayout.LeavesAlt, "#f7c845");
        t.Set(PaletteLayout.PetalA, "#e6493b"); t.Set(PaletteLayout.PetalB, "#f2b134"); t.Set(PaletteLayout.FlowerCentre, "#6e3b1f");
        t.Set(PaletteLayout.Stem, "#8c9a3a"); t.Set(PaletteLayout.Debris, "#9a8a7c");
        t.Set(PaletteLayout.WaterBank, "#c9922f"); t.Set(PaletteLayout.BankStone, "#9a8a7c"); t.Set(PaletteLayout.Water, "#4aa6c9");
        t.SkyTop = Col.Hex("#7f93d8"); t.SkyMid = Col.Hex("#e7a8a0"); t.SkyBottom = Col.Hex("#ffd39a");
        t.Cloud = Col.Hex("#fff1e0"); t.CloudShade = Col.Hex("#efb7a0"); t.Sun = Col.Hex("#fff0b8");
        t.Haze = Col.Hex("#f8d0a6"); t.FarHill = Col.Hex("#c9908a"); t.NearHill = Col.Hex("#d0703a"); t.NearHillShade = Col.Hex("#a84e2e");
        t.SnowCap = Col.Hex("#fff0e0");
        t.FgDark = Col.Hex("#7a2f1e"); t.FgMid = Col.Hex("#b8482a"); t.FgLight = Col.Hex("#ee8a34"); t.FgAccent = Col.Hex("#ffd04a");
        t.TitleA = Col.Hex("#ffe07a"); t.TitleB = Col.Hex("#f07a24"); t.TitleC = Col.Hex("#ffb88a"); t.TitleD = Col.Hex("#d8402a");
        t.TitleOutline = Col.Hex("#5a2410"); t.TitleShadow = Col.Hex("#4a2016");
        // The leaf starts with OrnamentB at the top and ends with OrnamentA at the bottom, the
        // reverse of the snowflake's order, and its vein is a lightened OrnamentB.
        t.OrnamentA = Col.Hex("#f0552a"); t.OrnamentB = Col.Hex("#ffc23a");
        t.SuperInner = Col.Hex("#ffe08a"); t.SuperOuter = Col.Hex("#f0662a");
        t.WaterDeep = Col.Hex("#2f86b0"); t.WaterLight = Col.Hex("#6cc0dc"); t.WaterStreak = Col.Hex("#f2fbff");
        t.Trail = new[] { Col.Hex("#ffd54f"), Col.Hex("#ff8a3d"), Col.Hex("#e0442b") };
        return t;
    }

    /// <summary>
    /// Replaces six shared swatches: CrateTrim, Plank, Rope, Post, SignBoard and Wood. WoodDark
    /// stays at the brown from Base, and Wood is given the same colour as Earth.
    /// </summary>
    private static ThemeStyle Candy()
    {
        var t = Base();
        t.Name = "CANDY CLOUDS"; t.AccentHex = "#ff6ac6"; t.Land = Landscape.Gumdrops; t.Seed = 53;
        t.Set(PaletteLayout.GrassTop, "#ffb8d6"); t.Set(PaletteLayout.GrassSide, "#f48cba");
        t.Set(PaletteLayout.Earth, "#eab47c"); t.Set(PaletteLayout.EarthDark, "#c98d56");
        t.Set(PaletteLayout.CapDetail, "#74dcc8"); t.Set(PaletteLayout.CrateTrim, "#ff5a9a");
        t.Set(PaletteLayout.Rock, "#93604a"); t.Set(PaletteLayout.RockDark, "#6e4332");
        t.Set(PaletteLayout.Trunk, "#fbeee0"); t.Set(PaletteLayout.TrunkDark, "#e8a0b4");
        t.Set(PaletteLayout.LeavesLight, "#ffa6d6"); t.Set(PaletteLayout.LeavesDark, "#c987e0"); t.Set(PaletteLayout.LeavesAlt, "#9fe8dc");
        t.Set(PaletteLayout.PetalA, "#ffe066"); t.Set(PaletteLayout.PetalB, "#7fd6ff"); t.Set(PaletteLayout.FlowerCentre, "#ff6fa8");
        t.Set(PaletteLayout.Stem, "#8edbb6"); t.Set(PaletteLayout.Debris, "#a06a52");
        // The brown Water swatch belongs with the chocolate stream colours set further down and
        // has to change together with them.
        t.Set(PaletteLayout.WaterBank, "#fff0f6"); t.Set(PaletteLayout.BankStone, "#b9e8f0"); t.Set(PaletteLayout.Water, "#8a4a2a");
        t.Set(PaletteLayout.Plank, "#e9b07a"); t.Set(PaletteLayout.Rope, "#ffffff"); t.Set(PaletteLayout.Post, "#ff8fb8");
        t.Set(PaletteLayout.SignBoard, "#ffe0ec"); t.Set(PaletteLayout.Wood, "#eab47c");
        t.SkyTop = Col.Hex("#5f7fe8"); t.SkyMid = Col.Hex("#8fa2f2"); t.SkyBottom = Col.Hex("#cfc8fa");
        t.Cloud = Col.Hex("#fff4fb"); t.CloudShade = Col.Hex("#f4c6e6"); t.Sun = Col.Hex("#fffbe0");
        t.Haze = Col.Hex("#d8d0fa"); t.FarHill = Col.Hex("#a98ee6"); t.NearHill = Col.Hex("#5cc8b4"); t.NearHillShade = Col.Hex("#3ea894");
        t.SnowCap = Col.Hex("#ffffff");
        t.FgDark = Col.Hex("#c75a9e"); t.FgMid = Col.Hex("#f08cc0"); t.FgLight = Col.Hex("#ffc4e0"); t.FgAccent = Col.Hex("#8ce8d4");
        t.TitleA = Col.Hex("#fff0f8"); t.TitleB = Col.Hex("#ff6fb5"); t.TitleC = Col.Hex("#e8fff8"); t.TitleD = Col.Hex("#6fd8c8");
        t.TitleOutline = Col.Hex("#7a2260"); t.TitleShadow = Col.Hex("#6a2a66");
        t.OrnamentA = Col.Hex("#ff5a9a"); t.OrnamentB = Col.Hex("#fff0a0");
        t.SuperInner = Col.Hex("#fff0fa"); t.SuperOuter = Col.Hex("#c68cff");
        // A chocolate stream with cream swirls: it reads as a stream on the pink frosting.
        t.WaterDeep = Col.Hex("#6e3a22"); t.WaterLight = Col.Hex("#a8643a"); t.WaterStreak = Col.Hex("#f6dcc0");
        // Four steps here, where the first four themes have three.
        t.Trail = new[] { Col.Hex("#ff9ed2"), Col.Hex("#b39dff"), Col.Hex("#7fe8d8"), Col.Hex("#fff59d") };
        return t;
    }

    /// <summary>
    /// Departs furthest from Base, replacing ten of its sixteen swatches. The gold tones,
    /// SignPaintLight, Shadow and Metal are the ones it keeps.
    /// </summary>
    private static ThemeStyle Lava()
    {
        var t = Base();
        t.Name = "LAVA ISLES"; t.AccentHex = "#ff304c"; t.Land = Landscape.Volcanoes; t.Seed = 67;
        // Dark basalt caps veined with glowing cracks.
        t.Set(PaletteLayout.GrassTop, "#4e4048"); t.Set(PaletteLayout.GrassSide, "#3a2e36");
        t.Set(PaletteLayout.CapDetail, "#ff7a1f"); t.Set(PaletteLayout.CrateTrim, "#3a3640");
        t.Set(PaletteLayout.Earth, "#5e3a38"); t.Set(PaletteLayout.EarthDark, "#40262a");
        t.Set(PaletteLayout.Rock, "#4a4048"); t.Set(PaletteLayout.RockDark, "#2e272e");
        t.Set(PaletteLayout.Trunk, "#3a3034"); t.Set(PaletteLayout.TrunkDark, "#241c20");
        t.Set(PaletteLayout.LeavesLight, "#ff8a3d"); t.Set(PaletteLayout.LeavesDark, "#d8402a"); t.Set(PaletteLayout.LeavesAlt, "#ffc247");
        t.Set(PaletteLayout.PetalA, "#ff5a2b"); t.Set(PaletteLayout.PetalB, "#ffd13b"); t.Set(PaletteLayout.FlowerCentre, "#fff3b0");
        t.Set(PaletteLayout.Stem, "#5e4a50"); t.Set(PaletteLayout.Debris, "#55494f");
        t.Set(PaletteLayout.WaterBank, "#3a2f36"); t.Set(PaletteLayout.BankStone, "#5a4e56"); t.Set(PaletteLayout.Water, "#ff6a1f");
        t.Set(PaletteLayout.Plank, "#8a5e44"); t.Set(PaletteLayout.Rope, "#b89a78"); t.Set(PaletteLayout.Post, "#5a3e30");
        t.Set(PaletteLayout.SignBoard, "#a8744c"); t.Set(PaletteLayout.SignPaint, "#ffd13b"); t.Set(PaletteLayout.Foam, "#fff0a0");
        // Snow becomes a warm cream here, and SnowCap below is orange, so drawing code cannot
        // assume that either of them is white.
        t.Set(PaletteLayout.Wood, "#7a5240"); t.Set(PaletteLayout.WoodDark, "#4e3428"); t.Set(PaletteLayout.Snow, "#ffdca0");
        t.SkyTop = Col.Hex("#2f1b3d"); t.SkyMid = Col.Hex("#7a2a48"); t.SkyBottom = Col.Hex("#e8663a");
        t.Cloud = Col.Hex("#6a3a4a"); t.CloudShade = Col.Hex("#3e2234"); t.Sun = Col.Hex("#ffb050");
        t.Haze = Col.Hex("#c8503a"); t.FarHill = Col.Hex("#7a3040"); t.NearHill = Col.Hex("#4a2434"); t.NearHillShade = Col.Hex("#321826");
        t.SnowCap = Col.Hex("#ff9a3a");
        t.FgDark = Col.Hex("#1e1418"); t.FgMid = Col.Hex("#342428"); t.FgLight = Col.Hex("#54383a"); t.FgAccent = Col.Hex("#ff7a2a");
        t.TitleA = Col.Hex("#fff2a0"); t.TitleB = Col.Hex("#ff6a1f"); t.TitleC = Col.Hex("#ffd070"); t.TitleD = Col.Hex("#e8283a");
        t.TitleOutline = Col.Hex("#2a0c12"); t.TitleShadow = Col.Hex("#1a0810");
        // The flame ornament uses OrnamentA for the outer flame and OrnamentB for the bright inner
        // one.
        t.OrnamentA = Col.Hex("#ff7a1f"); t.OrnamentB = Col.Hex("#fff08a");
        t.SuperInner = Col.Hex("#fff0a0"); t.SuperOuter = Col.Hex("#ff3a1f");
        t.WaterDeep = Col.Hex("#e8401a"); t.WaterLight = Col.Hex("#ffa030"); t.WaterStreak = Col.Hex("#fff2a0");
        t.Trail = new[] { Col.Hex("#fff3b0"), Col.Hex("#ffb23d"), Col.Hex("#ff5a1f"), Col.Hex("#c2185b") };
        return t;
    }
}
