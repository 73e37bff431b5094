/*
 * Holds the story of each level as data: its speakers, its card, its kiss and the lines that are
 * spoken. For builds a new Story in two passes, first choosing the roles by level and then filling
 * Texts through the local Lines helper. The passes are joined only by the speaker ids, so an id
 * given a role in the first needs lines under the same id in the second. Levels that neither pass
 * names get an empty story.
 */
namespace Duskblade.Tests.Game.Scenes.Locations;

/// <summary>
/// The story told along the chain: who greets Lyra when she arrives, who she talks to before
/// the portal opens, what she picks up, and when Kaito and she share a moment. Texts are keyed
/// "locNN.speaker.n".
/// </summary>
internal sealed class Story
{
    /// <summary>
    /// A record, so that "with" can copy a speaker under a new id while keeping the displayed name.
    /// </summary>
    public sealed record Speaker(string Id, string Name);

    /// <summary>
    /// The three speaker roles are independent and null where a level has no such talk. Level 40
    /// fills all three, level 8 only Closing.
    /// </summary>
    public Speaker? Opening { get; private init; }
    public Speaker? Closing { get; private init; }
    public Speaker? AfterTalk { get; private init; }
    public string? Card { get; private init; }
    public bool Kiss { get; private init; }
    /// <summary>
    /// Keys are compared ordinally, so case matters: "loc01.Mira.1" would not find "loc01.mira.1".
    /// </summary>
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Pads to two digits, so level 1 gives "loc01" and level 40 gives "loc40".
    /// </summary>
    public static string Prefix(int level) => $"loc{level:00}";

    /// <summary>
    /// These speakers are shared by all stories. They are immutable, and the "with" expressions
    /// below make copies, so a changed id in one level does not reach another.
    /// </summary>
    private static readonly Speaker Rowan = new("rowan", "Elder Rowan");
    private static readonly Speaker Mira = new("mira", "Mira");
    private static readonly Speaker Bram = new("bram", "Old Bram");
    private static readonly Speaker Kaito = new("kaito", "Kaito");
    private static readonly Speaker Nell = new("nell", "Nell the Ferrywoman");
    private static readonly Speaker Ysolde = new("ysolde", "Sister Ysolde");

    /// <summary>
    /// Does not reject any number: zero, a negative or an unlisted level returns a story with null
    /// roles, no kiss and no texts. Each call builds its own object, so texts altered by one caller
    /// do not show up for the next.
    /// </summary>
    public static Story For(int level)
    {
        // A character who speaks twice in one level needs two ids, because the texts are keyed by
        // id. In level 10, if both of Kaito's talks used "kaito", the second set would overwrite
        // "loc10.kaito.1" and "loc10.kaito.2"; "kaito2" keeps them apart under the same displayed
        // name.
        var s = level switch
        {
            1 => new Story { Opening = Rowan, Closing = Mira },
            4 => new Story { Card = "Old Map" },
            5 => new Story { Opening = Bram, Closing = Bram with { Id = "bram2" } },
            8 => new Story { Closing = Mira },
            10 => new Story { Opening = Kaito, AfterTalk = Kaito with { Id = "kaito2" } },
            13 => new Story { Card = "Miner's Lamp" },
            15 => new Story { Opening = Nell },
            16 => new Story { Closing = Nell },
            20 => new Story { Opening = Kaito, AfterTalk = Kaito with { Id = "kaito2" }, Kiss = true },
            22 => new Story { Card = "Marsh Lily" },
            24 => new Story { Closing = Ysolde },
            25 => new Story { Opening = Ysolde },
            29 => new Story { Card = "Citadel Seal" },
            30 => new Story { Opening = Ysolde, AfterTalk = Kaito },
            32 => new Story { Closing = Kaito },
            34 => new Story { Card = "Sigil Stone" },
            35 => new Story { Opening = Kaito },
            36 => new Story { Kiss = true },
            40 => new Story { Opening = Kaito, Closing = Rowan, AfterTalk = Kaito with { Id = "kaito2" } },
            _ => new Story(),
        };
        // Numbers the lines from 1 without gaps, in the order given. For level 5 and id "bram2"
        // the second line is stored as "loc05.bram2.2". Calling it twice with one id in the same
        // level replaces the earlier lines, so all lines of a talk belong in a single call.
        void Lines(string id, params string[] lines)
        {
            for (int i = 0; i < lines.Length; i++) s.Texts[$"{Prefix(level)}.{id}.{i + 1}"] = lines[i];
        }
        // Levels 4, 13, 22, 29, 34 and 36 have a card or a kiss but no speaker, so they have no
        // case here and their Texts stay empty. A new speaker in the switch above needs a matching
        // case in this one.
        switch (level)
        {
            case 1:
                Lines("rowan",
                    "Lyra! Thank the stars, you came back.",
                    "The dusk sickness rose from the old roads last night. The dead walk in Ashford.",
                    "Clear the fields, then find Mira at the mill. She saw where they came from.");
                Lines("mira",
                    "You cut your way through all of them!",
                    "They came from the east, from the Cinder Mines. Something down there is calling them.",
                    "The old portal by the mill still works. Go, and be careful.");
                break;
            case 5:
                Lines("bram",
                    "Another blade? Good. The mines went quiet the night the dusk fell.",
                    "My crew barricaded themselves deeper in. Clear the shafts and I'll show you the way.");
                // The id must match the one given to Closing above; the plain "bram" belongs to
                // the opening.
                Lines("bram2",
                    "The shafts are clear. You fight like ten miners.",
                    "Follow the rails down. And mind the dens: the dead nest behind the old doors.");
                break;
            case 8:
                Lines("mira",
                    "Lyra, I followed the portal after you. The villagers are safe at the mill.",
                    "Below the mines the tunnels open onto water. They say a ferry still crosses the marsh.");
                break;
            case 10:
                Lines("kaito",
                    "You're the swordswoman from Ashford? I'm Kaito. I've held this gate alone for three nights.",
                    "The sickness flows up from the Drowned Marsh. Let's go on together. I'll watch your back.");
                Lines("kaito2",
                    "We make a good team, Lyra.",
                    "Rest a moment. The marsh will still be there.");
                break;
            case 15:
                Lines("nell",
                    "Nobody has crossed my water since the dusk fell.",
                    "The dead sleep under the reeds. Tread softly and they may not wake.");
                break;
            case 16:
                // The same id as in level 15 is fine here, because the level is part of the key:
                // "loc16.nell.1" stands beside "loc15.nell.1".
                Lines("nell",
                    "You made the crossing. The far shore leads to the Bone Citadel.",
                    "Whoever wakes the dead lives up in that tower. I'd stake my ferry on it.");
                break;
            case 20:
                Lines("kaito",
                    "Halfway, Lyra. From here you can see the Bone Citadel.",
                    "When this is over... no. Let's clear this place first.");
                Lines("kaito2",
                    "I meant it, you know. Every word.",
                    "Whatever waits in the citadel, we face it together.");
                break;
            case 24:
                Lines("ysolde",
                    "Peace, traveller. I am Ysolde, the last of the sisters who kept this citadel.",
                    "The seal beneath the tower is cracked. The Duskheart beats again below it.");
                break;
            case 25:
                Lines("ysolde",
                    "The citadel's halls are full of the risen. They were my brothers and sisters once.",
                    "Free them, Lyra. Then we will speak of the seal.");
                break;
            case 30:
                Lines("ysolde",
                    "Four sigils bound the Duskheart. Find them, and the way down will open.",
                    "Beyond the last stair the ground itself is sick. You will see it glow.");
                // The plain id is enough for this talk after the level, since the opening belongs
                // to Ysolde and nothing else here uses "kaito".
                Lines("kaito",
                    "The sister trusts you. So do I.",
                    "Ten halls more, then the heart of it all.");
                break;
            case 32:
                Lines("kaito",
                    "The stair goes down into the dark. The air tastes of dusk.",
                    "Stay close. Whatever is down there has been waiting for us.");
                break;
            case 35:
                Lines("kaito",
                    "Can you hear it? The heart, beating under the stone.",
                    "Five more halls. We finish this.");
                break;
            case 40:
                // The three calls match the opening, closing and after-talk roles of level 40 and
                // leave six entries, two for each id.
                Lines("kaito",
                    "This is it, Lyra. The Duskheart.",
                    "Whatever happens in there, I'm glad the road brought me to you.");
                Lines("rowan",
                    "Lyra... the sky over Ashford is clearing. The dead lie still at last.",
                    "You and Kaito have given us back the dawn. Come home, both of you.");
                Lines("kaito2",
                    "It's over. It's really over.",
                    "Let's go home. Together.");
                break;
        }
        // The roles can no longer be changed from outside, but Texts is still an open dictionary
        // that the caller may edit.
        return s;
    }
}
