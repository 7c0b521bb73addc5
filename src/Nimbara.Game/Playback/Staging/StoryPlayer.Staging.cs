using Nimbara.Engine.Platform;

namespace Nimbara;

// Which wardrobe pictures go on the two stages.
public sealed partial class StoryPlayer
{
    /// <summary>Dresses the main stage from the saved settings; a position beyond its list leaves that layer as it was.</summary>
    private void SetupMainCharacter()
    {
        if (MainCharacterData is not { } main) return;
        playerChar = PlayerData.GetCharacter(storyID);
        if (playerChar.bodyTint >= 0 && playerChar.bodyTint < main.BodyTintData.Count)
        {
            var body = main.BodyTintData[playerChar.bodyTint];
            mainCharacter.SetBody(body.MakeUpImage);
            if (body.connectedData.Count > 0) mainCharacter.SetFace(body.connectedData[0].MakeUpImage);
        }
        if (InRange(playerChar.hair, main.HairData)) mainCharacter.SetHair(main.HairData[playerChar.hair].MakeUpImage);
        if (InRange(playerChar.dress, main.DressData)) mainCharacter.SetDress(main.DressData[playerChar.dress].MakeUpImage);
        if (InRange(playerChar.accessory, main.AccessoriesData)) mainCharacter.SetAccessory(main.AccessoriesData[playerChar.accessory].MakeUpImage);
    }

    /// <summary>
    /// Applies a line's outfit change and saves the settings (also when no position could be applied). What the
    /// story puts on her is given to her, so the wardrobe never prices what she is wearing.
    /// </summary>
    private void SetupMainCharacter(DialogueData.OutfitData? outfit)
    {
        if (outfit is null || !outfit.HasChanges || MainCharacterData is not { } main) return;
        if (InRange(outfit.dress, main.DressData))
        {
            PutOnFromStory(main.DressData[outfit.dress], mainCharacter.SetDress);
            playerChar.dress = outfit.dress;
        }
        if (InRange(outfit.hair, main.HairData))
        {
            PutOnFromStory(main.HairData[outfit.hair], mainCharacter.SetHair);
            playerChar.hair = outfit.hair;
        }
        if (InRange(outfit.access, main.AccessoriesData))
        {
            PutOnFromStory(main.AccessoriesData[outfit.access], mainCharacter.SetAccessory);
            playerChar.accessory = outfit.access;
        }
        PlayerData.SaveCharacter(storyID, playerChar, saveOnServer: true);
    }

    private void PutOnFromStory(MakeUpData item, Action<ITexture?> setLayer)
    {
        setLayer(item.MakeUpImage);
        Wardrobe.Give(storyID, item);
    }

    /// <summary>The main character's face: expression <paramref name="mood"/> of the current skin tone (the first when beyond).</summary>
    private void SetMainFace(int mood)
    {
        if (MainCharacterData is not { } main || !InRange(playerChar.bodyTint, main.BodyTintData)) return;
        var faces = main.BodyTintData[playerChar.bodyTint].connectedData;
        if (faces.Count == 0) return;
        mainCharacter.SetFace(faces[mood >= 0 && mood < faces.Count ? mood : 0].MakeUpImage);
    }

    /// <summary>Dresses the secondary stage for a speaker; only an explicit negative position takes the scene default.</summary>
    private void SetupSecondaryCharacter(CharacterData charData, string? moodIndex, string? dressIndex, int speakerIndex)
    {
        var v = storyProgress.secondaryMain;
        if (charData.isSecondaryMain && charData.varients is { } variants && v >= 0 && v < variants.Count)
        {
            SetDress(secondaryCharacter, variants[v].DressData, dressIndex, speakerIndex);
            SetMood(secondaryCharacter, variants[v].FacialExpressionData, moodIndex, speakerIndex);
        }
        else
        {
            SetDress(secondaryCharacter, charData.DressData, dressIndex, speakerIndex);
            SetMood(secondaryCharacter, charData.FacialExpressionData, moodIndex, speakerIndex);
        }
    }

    private void SetDress(StoryCharacter targetChar, List<MakeUpData> dressData, string? dressIndex, int speakerIndex)
    {
        var i = WardrobeIndex.Secondary(dressIndex, dressData.Count, () => CurrentScene.defaults.DefaultOrFirstDress(speakerIndex));
        // A character without dresses shows none (the content leaves this open).
        targetChar.SetDress(dressData.Count == 0 ? null : dressData[i].MakeUpImage);
    }

    private void SetMood(StoryCharacter targetChar, List<MakeUpData> expressions, string? moodIndex, int speakerIndex)
    {
        var i = WardrobeIndex.Secondary(moodIndex, expressions.Count, () => CurrentScene.defaults.DefaultOrFirstExpression(speakerIndex));
        targetChar.SetFace(expressions.Count == 0 ? null : expressions[i].MakeUpImage);
    }

    /// <summary>A caller's picture for the phone screen: negative counts as 0, beyond the list gives the first.</summary>
    public static ITexture? FirstOrDefaultTexture(List<MakeUpData> mData, int index)
    {
        var i = WardrobeIndex.FirstOrDefault(index, mData.Count);
        return i < 0 ? null : mData[i].MakeUpImage;
    }

    private static bool InRange<T>(int i, List<T> list) => i >= 0 && i < list.Count;
}
