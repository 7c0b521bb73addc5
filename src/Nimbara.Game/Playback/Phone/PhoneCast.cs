using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// Chooses the names and pictures of a phone line: the caller of a call, the sender of a message, the speaker's
/// portrait on the call's speech panel. The main character (position 0 or below) is drawn from the player's look;
/// anyone else from their outfits and faces, or those of the look the player chose for a second main character.
/// </summary>
public sealed class PhoneCast(StoryData story, CharacterSettings look, int chosenVariant, SceneDefaults defaults, string language)
{
    private List<CharacterData> Characters => story.characterDatas;
    private CharacterData? Main => Characters.Count > 0 ? Characters[0] : null;
    private bool NameIsSet => !string.IsNullOrEmpty(look.name);

    /// <summary>The caller of a call line, in the outfit and mood the line (or the scene) gives.</summary>
    public PhonePerson Caller(DialogueData line)
    {
        var id = line.CallerID;
        var mood = line.CallerMood >= 0 ? line.CallerMood : defaults.DefaultOrFirstExpression(Math.Max(0, id));
        string name;
        PhonePerson person;
        if (id < 1)
        {
            // The heroine keeps the dress the player chose unless the line names another.
            var worn = MainLook(line.CallerOutfit >= 0 ? line.CallerOutfit : look.dress, FaceOfTint(mood));
            name = MainName();
            person = worn;
        }
        else
        {
            var outfit = line.CallerOutfit >= 0 ? line.CallerOutfit : defaults.DefaultOrFirstDress(id);
            var c = At(id);
            name = c?.GetName(language) ?? "";
            person = c is null ? PhonePerson.Nobody : Other(c, outfit, mood);
        }
        if (!string.IsNullOrEmpty(line.CallerName)) name = line.CallerName!;
        return person with { Name = name };
    }

    /// <summary>The sender of a message line: the main character's look, or another's first outfit and face.</summary>
    public PhonePerson Sender(DialogueData line)
    {
        var person = Resting(line.CallerID);
        return string.IsNullOrEmpty(line.customName) ? person : person with { Name = line.customName };
    }

    /// <summary>The other party of a decision asked on the phone, as they appear when the phone opens.</summary>
    public PhonePerson Resting(int id)
    {
        if (id < 1) return MainLook(look.dress, FaceOfTint(0)) with { Name = MainName() };
        var c = At(id);
        return c is null ? PhonePerson.Nobody : Other(c, 0, 0) with { Name = c.GetName(language) };
    }

    /// <summary>The speaker of a spoken call line: the name on the panel, and whether the heroine speaks.</summary>
    public (string Name, bool IsMain) Speaker(DialogueData line)
    {
        var speaker = StoryNumbers.ParseOr(line.Speaker_ID);
        var name = speaker < 1 ? MainName() : At(speaker)?.GetName(language) ?? "";
        if (!string.IsNullOrEmpty(line.customName)) name = line.customName;
        return (name, speaker < 1);
    }

    /// <summary>Another speaker's portrait on a call: outfit and face both at the line's outfit position.</summary>
    public PhonePerson SpeakerPortrait(DialogueData line)
    {
        var c = At(StoryNumbers.ParseOr(line.Speaker_ID));
        return c is null ? PhonePerson.Nobody : Other(c, line.CallerOutfit, line.CallerOutfit);
    }

    /// <summary>Whether a message line was sent by the main character (a speaker that is no number counts as 0).</summary>
    public static bool IsMine(DialogueData line) => StoryNumbers.ParseOr(line.Speaker_ID) == 0;

    private string MainName() => NameIsSet ? look.name : Main?.GetName(language) ?? "";

    private CharacterData? At(int id) => id >= 0 && id < Characters.Count ? Characters[id] : null;

    private PhonePerson Other(CharacterData c, int outfit, int mood)
    {
        var (dresses, faces) = Wardrobe(c);
        return new PhonePerson("", StoryPlayer.FirstOrDefaultTexture(dresses, outfit), StoryPlayer.FirstOrDefaultTexture(faces, mood), null, null);
    }

    private (List<MakeUpData> Dresses, List<MakeUpData> Faces) Wardrobe(CharacterData c)
    {
        if (c.isSecondaryMain && c.varients is { } v && chosenVariant >= 0 && chosenVariant < v.Count)
            return (v[chosenVariant].DressData, v[chosenVariant].FacialExpressionData);
        return (c.DressData, c.FacialExpressionData);
    }

    /// <summary>A face of the player's skin tone; a mood beyond its faces shows the first one.</summary>
    private Engine.Platform.ITexture? FaceOfTint(int mood)
    {
        if (Main is not { } m || !InRange(look.bodyTint, m.BodyTintData)) return null;
        var faces = m.BodyTintData[look.bodyTint].connectedData;
        var i = WardrobeIndex.FirstOrDefault(mood, faces.Count);
        return i < 0 ? null : faces[i].MakeUpImage;
    }

    private PhonePerson MainLook(int dress, Engine.Platform.ITexture? face)
    {
        if (Main is not { } m) return PhonePerson.Nobody;
        var body = InRange(look.bodyTint, m.BodyTintData) ? m.BodyTintData[look.bodyTint].MakeUpImage : null;
        var hair = InRange(look.hair, m.HairData) ? m.HairData[look.hair].MakeUpImage : null;
        return new PhonePerson("", StoryPlayer.FirstOrDefaultTexture(m.DressData, dress), face, body, hair);
    }

    private static bool InRange<T>(int i, List<T> list) => i >= 0 && i < list.Count;
}
