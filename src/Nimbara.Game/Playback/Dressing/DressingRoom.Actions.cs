using System.Collections;
using System.Numerics;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Animation;

namespace Nimbara;

// Confirming, buying, naming and closing.
public sealed partial class DressingRoom
{
    /// <summary>Takes the shown item (when free or bought), shows the chosen panel, then moves on to the next tab.</summary>
    public void Confirm()
    {
        StoryEvents.ButtonPressed("DRESSING_CONFIRM");
        if (ShownIsFree) Wear(_tab, _selectedIndex);
        chosenTxt.Content = _tab switch
        {
            Tab.Body => services.Translate("Txt.FaceChosen", "Body Chosen!"),
            Tab.Outfit => services.Translate("Txt.OutfitChosen", "Outfit Chosen!"),
            Tab.Hair => services.Translate("Txt.HairstyleChosen", "Hairstyle Chosen!"),
            _ => "Accessory Chosen!",
        };
        applyPanelGo.SetActive(true);
        bottomUIGo.SetActive(false);
        backBtn.Interactable = false;
        confirmIconRt.Scale = Vector2.Zero;
        var opening = _openings;
        TweenScale.To(confirmIconRt, 1f, 0.3f).OnComplete(() => StartRoutine(AfterChosen(opening)));
    }

    private IEnumerator AfterChosen(int opening)
    {
        yield return new WaitForSeconds(2f);
        if (opening != _openings || !IsOpen) yield break;
        backBtn.Interactable = true;
        applyPanelGo.SetActive(false);
        bottomUIGo.SetActive(true);
        Advance();
    }

    /// <summary>The next tab advancing may use is opened; after the last, the name is asked for or the room closes.</summary>
    private void Advance()
    {
        for (var t = (int)_tab + 1; t < availableToggles.Length; t++)
        {
            if (!availableToggles[t]) continue;
            var toggle = ToggleOf((Tab)t);
            toggle.Node.SetActive(true);
            LayoutTabs();
            SetTabLocked(toggle, false);
            toggle.IsOn = true;
            return;
        }
        if (hasNamePicked) Back();
        else OpenNameSelection();
    }

    /// <summary>
    /// Buys the shown item: the backend is asked for the balances (without a backend client, as in the author's
    /// preview, the device's own balance counts, as for paid answers), too few gems opens the gem shop, and otherwise
    /// the player is asked, with the price and the balance together, before any gem is taken (the game's one
    /// purchase routine). A bought item is hers for good.
    /// </summary>
    public void Buy()
    {
        StoryEvents.ButtonPressed("DRESSING_CONFIRM_PAY");
        if (ShownItem is not { } item) return;
        var tab = _tab;
        var index = _selectedIndex;
        var opening = _openings;
        var api = APIManager.Instance is { IsDestroyed: false } running ? running : null;

        void Offer()
        {
            var offer = new GemOffer(item.GetName(ContentContext.Language()), item.MakeupCost, "DRESS_" + item.MakeUpName);
            GemPurchase.Offer(offer, onBought: () =>
            {
                SetBusy(false);
                PlayerData.PurchaseMakeup(item.ID);
                api?.SavePurchasedDressingItem(_storyID, item.ID);
                if (opening != _openings) return;
                Wear(tab, index);
                if (tab == _tab && index == _selectedIndex) UpdateButtons();
            }, onDeclined: () => SetBusy(false), onShort: () =>
            {
                SetBusy(false);
                services.OpenGemShop();
            });
        }

        SetBusy(true);
        if (api is null)
        {
            Offer();
            return;
        }
        api.GetPlayerData((ok, record) =>
        {
            if (!ok || record is null)
            {
                SetBusy(false);
                return;
            }
            PlayerData.Gems = record.g;
            PlayerData.Keys = record.k;
            Offer();
        });
    }

    /// <summary>While the backend answers, the room takes no taps.</summary>
    private void SetBusy(bool busy) => panelCG.Interactable = !busy;

    // ---- The name ---------------------------------------------------------------------------------------

    public void OpenNameSelection()
    {
        Tween.KillAll(namePanelCg);
        Tween.KillAll(namePanelContentRt);
        namePanelCg.Alpha = 0;
        namePanelRt.SetActive(true);
        namePanelContentRt.AnchoredPosition = new Vector2(namePanelContentRt.AnchoredPosition.X, 0);
        TweenFade.To(namePanelCg, 1f, _animationSpeed);
        TweenAnchoredPosition.ToY(namePanelContentRt, NameRaise, _animationSpeed);
        var saved = playerCharacter.name;
        nameInputField.Text = saved ?? "";
        ShowNameHint("");
        StoryEvents.ButtonPressed("DRESSING_PICK_NAME");
    }

    private float NameRaise => namePanelContentRt.SizeDelta.Y;

    public void HideNameSelection()
    {
        Tween.KillAll(namePanelCg);
        Tween.KillAll(namePanelContentRt);
        TweenAnchoredPosition.ToY(namePanelContentRt, 0, _animationSpeed);
        TweenFade.To(namePanelCg, 0f, _animationSpeed).OnComplete(() => namePanelRt.SetActive(false));
    }

    public void OnNameFieldFocus() =>
        TweenAnchoredPosition.ToY(namePanelContentRt, NameRaise + 400, _animationSpeed / 2);

    public void OnNameFieldUnfocus() =>
        TweenAnchoredPosition.ToY(namePanelContentRt, NameRaise, _animationSpeed / 2);

    protected override void Update()
    {
        // The field reports no focus events of its own: its focus is followed here.
        var focused = nameInputField.IsFocused;
        if (focused == _nameFocused) return;
        // Lowering waits for the press that took the focus away to end, so the button pressed does not slide away under it.
        if (!focused && Runtime?.Input.AnyPointerDown == true) return;
        _nameFocused = focused;
        if (focused) OnNameFieldFocus();
        else OnNameFieldUnfocus();
    }

    /// <summary>Saves the typed name (cleaned); an empty name is not taken: the panel stays open and says so.</summary>
    public void SaveName()
    {
        var name = NameRules.Clean(nameInputField.Text);
        if (name.Length == 0)
        {
            nameInputField.Text = "";
            ShowNameHint(services.Translate("Txt.NameEmpty", "Type a name first."));
            return;
        }
        nameInputField.Text = name;
        playerCharacter.name = name;
        PlayerData.SaveCharacter(_storyID, playerCharacter, saveOnServer: true);
        nameInputField.DeactivateInputField();
        HideNameSelection();
        if (!hasNamePicked && !isLimited)
        {
            bottomUIGo.SetActive(false);
            confirmPanelGo.SetActive(true);
        }
        hasNamePicked = true;
        StoryEvents.ButtonPressed("DRESSING_CONFIRM_NAME");
    }

    /// <summary>A short line under the name field (empty hides it).</summary>
    public void ShowNameHint(string hint) => nameHintTxt.Content = hint;

    /// <summary>Keep the look: the room closes.</summary>
    public void ConfirmYes()
    {
        Back();
        bottomUIGo.SetActive(true);
        confirmPanelGo.SetActive(false);
    }

    /// <summary>Not yet: round the tabs once more from the body, and the name is asked for again.</summary>
    public void ConfirmNo()
    {
        bottomUIGo.SetActive(true);
        confirmPanelGo.SetActive(false);
        hasNamePicked = false;
        ToggleOf(_tab).SetIsOnWithoutNotify(false);
        TabOff(_tab);
        skinToneTgl.IsOn = true;
    }

    // ---- Closing ----------------------------------------------------------------------------------------

    public void Back()
    {
        Close(false);
        StoryEvents.ButtonPressed("DRESSING_BACK");
    }

    /// <summary>Saves the working look (the opening one when <paramref name="restore"/>) and closes.</summary>
    public void Close(bool restore)
    {
        if (!IsOpen) return;
        if (restore) playerCharacter = Copy(originalCharacterSettings);
        SaveLook();
        IsOpen = false;
        ShowStars(false);
        var opening = _openings;
        OnClose?.Invoke();
        Tween.KillAll(panelCG);
        TweenFade.To(panelCG, 0f, 0.4f).OnComplete(() =>
        {
            if (opening != _openings || IsOpen) return;
            mainCharacter.UnsetAll();
            Node.SetActive(false);
        });
    }

    /// <summary>The working look is stored for the story, on the device and the backend, and announced.</summary>
    private void SaveLook()
    {
        KeepOnlyTakenItems();
        PlayerData.SaveCharacter(_storyID, playerCharacter, saveOnServer: true);
        string Name(List<MakeUpData> list, int i) => i >= 0 && i < list.Count ? list[i].MakeUpName : "";
        var c = _characterData;
        var (body, hair, dress, access) = (Name(c.BodyTintData, playerCharacter.bodyTint), Name(c.HairData, playerCharacter.hair),
            Name(c.DressData, playerCharacter.dress), Name(c.AccessoriesData, playerCharacter.accessory));
        SendCharData(body, hair, dress, access);
        GameEventsManager.OnCharacterCustomized?.Invoke(_storyID, body, hair, dress, access);
    }

    /// <summary>
    /// Every item of the look is hers when the room closes: one offered free in this visit is given; one she would
    /// have to buy (which the room never writes into the look) gives way to what she came in with.
    /// </summary>
    private void KeepOnlyTakenItems()
    {
        foreach (var tab in Enum.GetValues<Tab>())
        {
            if (WornItem(tab) is not { } item || Wardrobe.Owns(item)) continue;
            if (Wardrobe.TakenWithoutPaying(item)) Wardrobe.Give(_storyID, item);
            else Wear(tab, OriginalIndex(tab));
        }
    }

    private int OriginalIndex(Tab tab) => tab switch
    {
        Tab.Body => originalCharacterSettings.bodyTint, Tab.Hair => originalCharacterSettings.hair,
        Tab.Outfit => originalCharacterSettings.dress, _ => originalCharacterSettings.accessory,
    };

    /// <summary>The chosen items' names go to the backend.</summary>
    private void SendCharData(string body, string hair, string dress, string access)
    {
        if (APIManager.Instance is { IsReady: true } api) api.UpdateCharData(_storyID, body, hair, dress, access);
    }

    /// <summary>
    /// Leaves the story for the home screen: the look chosen so far is kept, and the room goes at once, without the
    /// story going on behind it (the story's pictures are let go on the way out, and the room must not outlive them).
    /// The story opens again at the line that opened the room.
    /// </summary>
    public void GoHome()
    {
        if (!IsOpen || Runtime is not { } runtime || !services.HasHome(runtime)) return;
        var player = runtime.FindComponents<StoryPlayer>().FirstOrDefault();
        if (player is null) return;
        SaveLook();
        IsOpen = false;
        _openings++;
        Tween.KillAll(panelCG);
        mainCharacter.UnsetAll();
        Node.SetActive(false);
        player.BackToHomePage();
    }
}
