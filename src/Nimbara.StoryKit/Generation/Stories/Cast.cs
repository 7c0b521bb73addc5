/*
 * Builds the character plans of the stories, with wardrobes numbered by position. The builders
 * loop over the shared arrays so that one index gives an item its id, its picture path, its name
 * and, for the heroine, its cost. Faces follow the order of Mood.Names, so a Mood constant in a
 * story means the same expression for each character. No picture is drawn here: Secondary and
 * SecondaryMain keep the looks in Art, beside the paths.
 */
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>Expression positions shared by every character of the library.</summary>
public static class Mood
{
    /// <summary>
    /// These numbers are positions in Names and end up in face ids and file names, so both must
    /// keep the same order: Mood.Sad is 2, Names[2], and face_1_2.png for the heroine's second
    /// skin.
    /// </summary>
    public const int Neutral = 0, Happy = 1, Sad = 2, Angry = 3, Surprised = 4;

    public static readonly string[] Names = ["Neutral", "Happy", "Sad", "Angry", "Surprised"];
}

/// <summary>Builds the characters and their wardrobes; asset paths follow one layout per story folder.</summary>
public static class Cast
{
    public static readonly Loc[] SkinNames =
    [
        new("Honey", "Miel"), new("Almond", "Amande"), new("Cocoa", "Cacao"),
    ];

    public static readonly Loc[] DressNames =
    [
        new("Denim Day", "Journée denim"), new("Sunny Sundress", "Robe soleil"), new("Office Blazer", "Blazer de bureau"),
        new("Cosy Knit", "Pull douillet"), new("Evening Gown", "Robe du soir"), new("Starlight Gala", "Gala étoilé"),
    ];

    /// <summary>
    /// Read by the same index as DressNames: position 3, the Cosy Knit, costs 10. With fewer costs
    /// than names, Heroine would throw at the first dress without one. The hair and accessory costs
    /// work the same way.
    /// </summary>
    public static readonly int[] DressCosts = [0, 0, 0, 10, 20, 35];

    public static readonly Loc[] HairNames =
    [
        new("Long Waves", "Longues vagues"), new("Short Bob", "Carré court"), new("High Bun", "Chignon haut"), new("Curly Crown", "Couronne bouclée"),
    ];

    public static readonly int[] HairCosts = [0, 0, 8, 12];

    public static readonly Loc[] AccessoryNames =
    [
        new("Pearl Necklace", "Collier de perles"), new("Round Glasses", "Lunettes rondes"), new("Flower Brooch", "Broche fleur"),
    ];

    public static readonly int[] AccessoryCosts = [0, 5, 10];

    /// <summary>The player's character: three skin tones each with five faces, six dresses, four hair styles, three accessories.</summary>
    public static CharacterPlan Heroine(string storyId, Loc name)
    {
        var c = new CharacterPlan("main", name) { IsMain = true, Gist = "The heroine the player names and dresses." };
        var dir = $"{storyId}/chars/main";
        for (var k = 0; k < SkinNames.Length; k++)
        {
            var body = new WardrobeItem($"{storyId}-skin{k}", $"{dir}/body_{k}.png", SkinNames[k]);
            // Faces hang on the body because they differ by skin: 3 skins by 5 moods give 15
            // pictures. With k = 1 and e = 2 the id ends in face1-2, the sad face of the Almond
            // skin.
            for (var e = 0; e < Mood.Names.Length; e++)
                body.Connected.Add(new ConnectedItem($"{storyId}-face{k}-{e}", $"{dir}/face_{k}_{e}.png", Mood.Names[e]));
            c.BodyTints.Add(body);
        }
        for (var d = 0; d < DressNames.Length; d++)
            c.Dresses.Add(new WardrobeItem($"{storyId}-dress{d}", $"{dir}/dress_{d}.png", DressNames[d]) { Cost = DressCosts[d] });
        for (var h = 0; h < HairNames.Length; h++)
            c.Hair.Add(new WardrobeItem($"{storyId}-hair{h}", $"{dir}/hair_{h}.png", HairNames[h]) { Cost = HairCosts[h] });
        for (var a = 0; a < AccessoryNames.Length; a++)
            c.Accessories.Add(new WardrobeItem($"{storyId}-acc{a}", $"{dir}/acc_{a}.png", AccessoryNames[a]) { Cost = AccessoryCosts[a] });
        c.ExpressionNames.AddRange(Mood.Names);
        return c;
    }

    /// <summary>Another character: dresses and faces of its own, no body, hair or accessory layers.</summary>
    public static CharacterPlan Secondary(string storyId, string id, Loc name, Art.Look look, Art.Outfit[] outfits, string gist = "")
    {
        var c = new CharacterPlan(id, name) { Gist = gist };
        c.Art.Add((look, outfits));
        var dresses = outfits.Length;
        var dir = $"{storyId}/chars/{id}";
        // Only the number of outfits matters here. Ids and files count from 0 but the shown names
        // from 1, so dress_0.png is called Look 1.
        for (var d = 0; d < dresses; d++)
            c.Dresses.Add(new WardrobeItem($"{storyId}-{id}-dress{d}", $"{dir}/dress_{d}.png", new Loc($"Look {d + 1}", $"Tenue {d + 1}")));
        for (var e = 0; e < Mood.Names.Length; e++)
            c.Faces.Add(new WardrobeItem($"{storyId}-{id}-face{e}", $"{dir}/face_{e}.png", new Loc(Mood.Names[e], Mood.Names[e])));
        return c;
    }

    /// <summary>A love interest the player chooses between: each variant has its own dresses and faces.</summary>
    public static CharacterPlan SecondaryMain(string storyId, string id, Loc name, params (Art.Look Look, Art.Outfit[] Outfits)[] looks)
    {
        var c = new CharacterPlan(id, name) { Gist = "The one the player may choose, in several looks.", Variants = [] };
        c.Art.AddRange(looks);
        var variants = looks.Length;
        // The first look sets the dress count for every variant, so looks must not be empty, or
        // this throws. If the first look had two outfits and a later one three, the later variant
        // would still get two dresses.
        var dresses = looks[0].Outfits.Length;
        var dir = $"{storyId}/chars/{id}";
        for (var v = 0; v < variants; v++)
        {
            var variant = new VariantPlan();
            for (var d = 0; d < dresses; d++)
                variant.Dresses.Add(new WardrobeItem($"{storyId}-{id}-v{v}-dress{d}", $"{dir}/v{v}_dress_{d}.png", new Loc($"Look {d + 1}", $"Tenue {d + 1}")));
            for (var e = 0; e < Mood.Names.Length; e++)
                variant.Faces.Add(new WardrobeItem($"{storyId}-{id}-v{v}-face{e}", $"{dir}/v{v}_face_{e}.png", new Loc(Mood.Names[e], Mood.Names[e])));
            c.Variants.Add(variant);
        }
        // The plain lists mirror the first variant, for screens that do not know about variants.
        c.Dresses.AddRange(c.Variants[0].Dresses);
        c.Faces.AddRange(c.Variants[0].Faces);
        return c;
    }
}
