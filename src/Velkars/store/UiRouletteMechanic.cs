/*
 * Switches the parts of the roulette panel between rolling, result and chest list. The owner
 * supplies the callbacks, fills the strip with GenerateRewardItems and moves the panel along with
 * SetState. SetFinalReward shows the won reward, which stays up until Rolling or ChestsTab hides
 * it. Every control is optional, and a missing one is skipped.
 */
using Velkars.Engine.Core;
using Velkars.Engine.UI.Controls;
using Velkars.Shared.Records.States;

namespace Velkars.Store;

/// <summary>
/// The panel round the roulette strip: the marker, the won-reward panel with its close button, and the button
/// that shows the result at once. The chest shop drives it through its states.
/// </summary>
public class UiRouletteMechanic : Behaviour
{
    public ChestRewardItemsScroll? _itemsScroll;
    public GameObject? _centralCursor;
    public ChestsRewardDrawer? _finalReward;
    public Button? _finalRewardCloseButton;
    public Button? _instantResultButton;
    public Action? OnClose;
    public Action<ChestShopState>? OnSetState;
    public Action? OnReroll, OnMultiReroll, OnAdsAction;

    /// <summary>
    /// Stored on the strip itself, not here. Without a strip the getter returns null and an
    /// assigned handler is dropped, so set _itemsScroll first.
    /// </summary>
    public Action<ChestsRewardDef>? ScrollFinished
    {
        get => _itemsScroll?.ScrollFinished;
        set
        {
            if (_itemsScroll != null)
                _itemsScroll.ScrollFinished = value;
        }
    }

    protected override void Start()
    {
        // The lambda looks up OnClose at the moment of the press, so the owner may assign or
        // replace it after Start.
        _finalRewardCloseButton?.OnClick.AddListener(() => OnClose?.Invoke());
        // Calls the strip's own finishing method directly instead of waiting for the scroll to
        // end.
        _instantResultButton?.OnClick.AddListener(() => _itemsScroll?.OnScrollFinished());
    }

    protected override void OnDestroy()
    {
        // Clears all code-added listeners of both buttons, including any that other code has put
        // there.
        _finalRewardCloseButton?.OnClick.RemoveAllListeners();
        _instantResultButton?.OnClick.RemoveAllListeners();
    }

    public void GenerateRewardItems(List<ChestsRewardDef> possibleRewards, int actualRewardIdx) =>
        _itemsScroll?.GenerateRewardItems(possibleRewards, actualRewardIdx);

    public virtual void SetState(ChestShopState state)
    {
        switch (state)
        {
            case ChestShopState.Rolling:
                _finalReward?.GameObject.SetActive(false);
                _itemsScroll?.GameObject.SetActive(true);
                _centralCursor?.SetActive(true);
                if (_instantResultButton != null)
                {
                    _instantResultButton.GameObject.SetActive(true);
                    _instantResultButton.Interactable = true;
                }
                break;
            // The won-reward panel is left as it is here, so a reward already drawn by
            // SetFinalReward stays visible when this state is entered.
            case ChestShopState.ScrollTab:
                _itemsScroll?.GameObject.SetActive(true);
                _centralCursor?.SetActive(true);
                if (_instantResultButton != null)
                {
                    _instantResultButton.Interactable = false;
                    _instantResultButton.GameObject.SetActive(false);
                }
                break;
            case ChestShopState.ChestsTab:
                _finalReward?.GameObject.SetActive(false);
                _itemsScroll?.GameObject.SetActive(false);
                _centralCursor?.SetActive(false);
                break;
        }
        // Raised after the switch, so the handler finds the panel already in its new state. A
        // state without a case changes no view but is still reported.
        OnSetState?.Invoke(state);
    }

    public virtual void SetFinalReward(ChestsRewardDef rewardDef)
    {
        if (_finalReward == null)
            return;
        // Drawn before it is activated, so the panel does not appear with the previous reward.
        _finalReward.Draw(rewardDef);
        _finalReward.GameObject.SetActive(true);
    }

    public void SetCloseButtonState(bool state)
    {
        if (_finalRewardCloseButton != null)
            _finalRewardCloseButton.Interactable = state;
    }

    /// <summary>
    /// Does nothing here; a subclass with a reroll button overrides it.
    /// </summary>
    public virtual void SetRerollButtonView(int keyCount, bool isMulti, bool active)
    {
    }

    public virtual void SetAdsButtonActive(bool active)
    {
    }
}
