/*
 * Holds the fixed table of character looks that the painted characters are made from. Each row of
 * All goes through D, which parses the hex colours and fills in the mouth and eyelid colours a row
 * leaves out. ArtLibrary.Build sizes its character array from All and hands each entry, with its
 * index, to CharacterPainter.Build. Those calls may run in parallel and share these objects, whose
 * fields are writable, so treat the entries as read-only once the table is built.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// The look of one character: colours, eyes, cheeks, limbs and mouth. The head's shape and markings are
/// drawn by <see cref="CharacterPainter"/> per character; names match content/data/characters.json.
/// </summary>
internal sealed class CharacterDesign
{
    public string Name, Concept;
    /// <summary>
    /// Main doubles as the fallback for the two optional colours, so changing it also changes the
    /// eyelids and mouth of rows that don't set their own. Second and Third have no role common to
    /// all rows: in one they are a bee's dark and pale tones, in another a snowball's red and
    /// orange.
    /// </summary>
    public Rgba Main, Second, Third;
    public EyeStyle Eyes;
    /// <summary>
    /// Required in each row whatever the eye style. The rows with Dots, Button, Shades or Goggles
    /// all give the same near-black, #1f1a24.
    /// </summary>
    public Rgba Iris;
    public CheekStyle Cheek;
    public Rgba CheekColor;
    public LimbStyle Limb;
    /// <summary>
    /// Two separate colours under one shared LimbStyle. Several rows repeat the same value for
    /// both, while others set them apart, such as the penguin with navy hands and orange feet.
    /// </summary>
    public Rgba Hand, Foot;
    public MouthStyle Mouth;
    /// <summary>
    /// Never left unset by D: even the rows with MouthStyle.None get a colour here, derived from
    /// Main.
    /// </summary>
    public Rgba MouthColor;

    /// <summary>Colour of eyelids for sleepy and angry eyes (the skin around the eyes).</summary>
    public Rgba Lid;

    /// <summary>
    /// Builds one row. The colours are plain strings passed by position, so two swapped ones still
    /// compile and only show up in the picture; check the order main, second, third, iris, cheek,
    /// hand, foot. Without mouthColor the mouth is Main passed through Col.Dark with 0.68, and
    /// without lid the eyelids take Main unchanged, so they blend with the body. WOOLY sets its own
    /// lid, #4a4450, because its face is dark while its Main is the pale wool. As lid comes last, a
    /// row that sets it by position must also pass mouthColor, or null to keep the derived one.
    /// </summary>
    private static CharacterDesign D(string name, string concept, string main, string second, string third,
        EyeStyle eyes, string iris, CheekStyle cheek, string cheekColor, LimbStyle limb, string hand, string foot,
        MouthStyle mouth, string mouthColor = null, string lid = null) => new()
    {
        Name = name, Concept = concept,
        Main = Col.Hex(main), Second = Col.Hex(second), Third = Col.Hex(third),
        Eyes = eyes, Iris = Col.Hex(iris), Cheek = cheek, CheekColor = Col.Hex(cheekColor),
        Limb = limb, Hand = Col.Hex(hand), Foot = Col.Hex(foot), Mouth = mouth,
        MouthColor = mouthColor != null ? Col.Hex(mouthColor) : Col.Dark(Col.Hex(main), 0.68f),
        Lid = Col.Hex(lid ?? main),
    };

    /// <summary>
    /// Built once, when the type is first used. The position of a row is the character's index,
    /// which selects its slot in ArtSet.Characters and, five to a theme, the island it belongs to:
    /// CUBE is at index 13, and 13 / 5 gives theme 2, the frozen peaks. Inserting, removing or
    /// moving a row therefore renumbers the ones after it and can push characters into a
    /// neighbouring theme. The comments between the groups only mark these blocks of five and have
    /// no effect. Rows past index 29 would still fall in the last theme, because the theme number
    /// is capped at 5.
    /// </summary>
    public static readonly CharacterDesign[] All =
    {
        // Sunny meadow
        D("PIP", "A cheerful green sprout-bean with a two-leaf shoot on its head.", "#8bd346", "#d4f59a", "#5aa83a",
            EyeStyle.Big, "#5a3a22", CheekStyle.Blush, "#ff8fa3", LimbStyle.Mitt, "#74bf3c", "#5fa836", MouthStyle.Smile),
        D("BUZZ", "A round bumblebee with fuzzy stripes, glassy wings and curly antennae.", "#ffd23f", "#3a2a20", "#e6f6ff",
            EyeStyle.Dots, "#1f1a24", CheekStyle.Blush, "#ff9f5a", LimbStyle.Mitt, "#3a2a20", "#3a2a20", MouthStyle.Open),
        D("WOOLY", "A fluffy cloud of a sheep with a dark sleepy face and floppy ears.", "#faf6ee", "#4a4450", "#ffffff",
            EyeStyle.Sleepy, "#3a2a2a", CheekStyle.Blush, "#ff9fb4", LimbStyle.Mitt, "#4a4450", "#4a4450", MouthStyle.Smile, "#ffc8d2", "#4a4450"),
        D("DOTTIE", "A polka-dot ladybug with long lashes and bobbing antennae.", "#e8383d", "#2e2a30", "#ff6b6e",
            EyeStyle.Lashes, "#3a2a2a", CheekStyle.Hatch, "#ffb3c1", LimbStyle.Mitt, "#2e2a30", "#2e2a30", MouthStyle.Smile),
        D("HOPS", "A lilac bunny with tall ears, a button nose and shiny button eyes.", "#ddd4ef", "#ffffff", "#ffb5c8",
            EyeStyle.Button, "#1f1a24", CheekStyle.Blush, "#ff9fb8", LimbStyle.Paw, "#ffffff", "#f4f0fb", MouthStyle.Cat),
        // Desert dunes
        D("SPIKE", "A ribbed little cactus wearing a pink desert bloom.", "#5db35b", "#3f8f45", "#ff7fae",
            EyeStyle.Dots, "#1f1a24", CheekStyle.Blush, "#ff8fa3", LimbStyle.Mitt, "#4e9e4c", "#3f8f45", MouthStyle.Smile),
        D("SUNNY", "A sandy fennec fox with enormous ears and amber cat eyes.", "#f2b766", "#fff4e4", "#ffd3c0",
            EyeStyle.Cat, "#e89a20", CheekStyle.Hatch, "#ff9f7a", LimbStyle.Paw, "#fff4e4", "#fff4e4", MouthStyle.Cat),
        D("SCARAB", "A jewel-shelled beetle with a golden horn and one big curious eye.", "#25a99a", "#6a5acd", "#f2c12e",
            EyeStyle.Cyclops, "#f2b12e", CheekStyle.Blush, "#ff9fb0", LimbStyle.Claw, "#1e6f68", "#1e6f68", MouthStyle.Smile),
        D("POTSY", "A happy terracotta pot with a zigzag band and little handles.", "#d9743c", "#f6ddb0", "#8a3a18",
            EyeStyle.Happy, "#3a2a2a", CheekStyle.Blush, "#ff9f80", LimbStyle.Mitt, "#b85a2a", "#a8502a", MouthStyle.Open),
        D("ZIGGY", "A spotted orange gecko with a spiky crest, too cool for anything but shades.", "#f6a33c", "#c0652a", "#ffd58a",
            EyeStyle.Shades, "#1f1a24", CheekStyle.Freckles, "#b8582a", LimbStyle.Claw, "#e8903a", "#e0853a", MouthStyle.Smile),
        // Frozen peaks
        D("FLURRY", "A snowball with a carrot nose and a knitted bobble hat.", "#f7fbff", "#e84a4a", "#ff9a3a",
            EyeStyle.Dots, "#1f1a24", CheekStyle.Blush, "#ff9fb4", LimbStyle.Mitten, "#e84a4a", "#e4eef9", MouthStyle.Smile, "#3a3444"),
        D("WADDLE", "A navy penguin with a heart-shaped white face and an orange beak.", "#2f3d63", "#ffffff", "#f5a020",
            EyeStyle.Button, "#1f1a24", CheekStyle.Blush, "#ff9fb4", LimbStyle.Flipper, "#2f3d63", "#f5a020", MouthStyle.None),
        D("YETI", "A shaggy snow beast with stubby horns and ski goggles.", "#eef4fb", "#8fb0da", "#fff0d0",
            EyeStyle.Goggles, "#1f1a24", CheekStyle.Hatch, "#ff9fb4", LimbStyle.Paw, "#dce8f6", "#dce8f6", MouthStyle.Fangs, "#3a3a5a"),
        D("CUBE", "A frosty ice cube with a snowy cap, sparkling facets and tiny bubbles.", "#9edbf5", "#ffffff", "#5fb8e8",
            EyeStyle.Big, "#2b7bc0", CheekStyle.Blush, "#ffb3cc", LimbStyle.Mitt, "#bde8fa", "#a6dcf4", MouthStyle.Smile),
        D("HOOTS", "A snowy owl with ear tufts, a feathery face and huge orange eyes.", "#f1eef8", "#ffffff", "#9a93b0",
            EyeStyle.Owl, "#f5a623", CheekStyle.Blush, "#ffb0c0", LimbStyle.Claw, "#f5b040", "#f5b040", MouthStyle.None),
        // Autumn woods
        D("ACORN", "A plump acorn in a crosshatched cap with a stubby stem.", "#e3a866", "#8a5a36", "#6e4328",
            EyeStyle.Big, "#6b3a1e", CheekStyle.Freckles, "#b86a3a", LimbStyle.Mitt, "#c98a4a", "#a86a36", MouthStyle.Smile),
        D("FOXY", "An orange fox with fluffy white cheeks, black-tipped ears and green eyes.", "#ee7a2b", "#fff6ec", "#3a2520",
            EyeStyle.Cat, "#4fae4a", CheekStyle.Blush, "#ff9f8a", LimbStyle.Paw, "#4a2e22", "#4a2e22", MouthStyle.Cat),
        D("SHROOM", "A drowsy mushroom with a spotty red cap.", "#fff1dc", "#e8463c", "#ffffff",
            EyeStyle.Sleepy, "#3a2a2a", CheekStyle.Blush, "#ff9f9f", LimbStyle.Mitt, "#f5e1c4", "#e8cfae", MouthStyle.Smile),
        D("SPINY", "A hedgehog with a crown of brown spikes and a shiny black nose.", "#f3d3a8", "#8a5a3c", "#5e3a24",
            EyeStyle.Dots, "#1f1a24", CheekStyle.Hatch, "#ff9f8a", LimbStyle.Paw, "#8a5a3c", "#7a4e34", MouthStyle.Smile),
        D("GOURD", "A ridged pumpkin with a curly vine and a glowing carved grin.", "#f08a24", "#6b8a3a", "#ffe066",
            EyeStyle.Carved, "#ffe066", CheekStyle.Glow, "#ffb83a", LimbStyle.Leaf, "#6b9a3a", "#5e8a34", MouthStyle.Zigzag, "#ffd84a"),
        // Candy clouds
        D("MOCHI", "A squishy pink mochi dusted with sugar and a cherry blossom.", "#ffc9da", "#ff9fc0", "#fff6fa",
            EyeStyle.Happy, "#3a2a2a", CheekStyle.Hatch, "#ff7fa8", LimbStyle.Mitt, "#ffd8e4", "#ffc0d4", MouthStyle.Cat),
        D("SWIRL", "A spiral lollipop with a ribbon bow and starry eyes.", "#ff5a8a", "#fff4f0", "#7fd6c8",
            EyeStyle.Star, "#ff4f8b", CheekStyle.Blush, "#ff8fb0", LimbStyle.Mitt, "#fff4f0", "#ffe6ee", MouthStyle.Open),
        D("GUMMY", "A glassy green gummy bear, head over heels in love.", "#6edb73", "#a8f5aa", "#3fae4a",
            EyeStyle.Heart, "#e8306a", CheekStyle.Blush, "#ff8fb0", LimbStyle.Mitt, "#8ee890", "#5ccc62", MouthStyle.Smile),
        D("SCOOP", "A mint choc-chip ice-cream scoop with drips and a cherry on top.", "#a8ebcf", "#6b3f2a", "#e8323c",
            EyeStyle.Big, "#6b3f2a", CheekStyle.Freckles, "#ff8fb0", LimbStyle.Mitt, "#f0c890", "#e8b070", MouthStyle.Open),
        D("FLUFF", "A cotton-candy cloud in lavender and pink, scattered with sprinkles.", "#c9b8ff", "#ffc2e2", "#ffffff",
            EyeStyle.Lashes, "#8a5ad8", CheekStyle.Blush, "#ff8fc8", LimbStyle.Mitt, "#f0e6ff", "#e6d8ff", MouthStyle.Smile),
        // Lava isles
        D("EMBER", "A flickering little flame, yellow at heart and red at the tips.", "#ff8a2a", "#ffe066", "#e8402a",
            EyeStyle.Big, "#c8301e", CheekStyle.Glow, "#fff3b0", LimbStyle.Mitt, "#ff9a3a", "#ff7a2a", MouthStyle.Open),
        D("ROCKY", "A chunk of basalt with glowing cracks and molten eyes.", "#4e4650", "#ff7a2a", "#6a606c",
            EyeStyle.Glow, "#ffb23d", CheekStyle.Glow, "#ff7a2a", LimbStyle.Mitt, "#5a5058", "#4a424c", MouthStyle.GlowSmile, "#ffb23d"),
        D("BLOOP", "A glossy magma slime full of bubbles.", "#ff5a36", "#ffb070", "#a01e1e",
            EyeStyle.Button, "#1f1a24", CheekStyle.Blush, "#ffd070", LimbStyle.Mitt, "#ff7a4a", "#e8502e", MouthStyle.Open),
        D("DRAKE", "A crimson baby dragon with cream horns, bat wings and a fierce little frown.", "#d8344a", "#ffe3b0", "#a8243c",
            EyeStyle.Angry, "#ffc23a", CheekStyle.Blush, "#ff9f6a", LimbStyle.Claw, "#d8344a", "#c02a40", MouthStyle.Fangs),
        D("VOLCA", "A drowsy mini volcano with lava dribbling from its crater.", "#7a5048", "#ff6a1f", "#ffd23a",
            EyeStyle.Sleepy, "#3a2a2a", CheekStyle.Glow, "#ff8a3a", LimbStyle.Mitt, "#8a5e54", "#6e4a44", MouthStyle.Smile, null, "#7a5048"),
    };
}
