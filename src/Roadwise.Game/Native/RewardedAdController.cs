using System.Globalization;
using Roadwise.Engine;
using Roadwise.Game.Common;

namespace Roadwise.Game.Native;

/// <summary>
/// The main menu's offer of XP for a video: the button shows while the native plug-in has a
/// rewarded video ready, and a video watched to the end pays <see cref="money"/> XP. Sits on the
/// main menu's object (<see cref="Platform.NativeBridge.REWARDED_AD_OBJECT"/>), where the plug-in's
/// answers arrive, beside the menu's controller, which it asks by name to show the new total.
/// </summary>
public sealed class RewardedAdController : Behaviour
{
    /// <summary>Whether the plug-in has said a video is ready; shared by every menu for the whole process.</summary>
    public static bool rewardedAdReady;

    /// <summary>The offer; its label shows the reward.</summary>
    public Button? rewardedAdButton;

    /// <summary>XP for one watched video.</summary>
    public int money = 500;

    protected override void Start()
    {
        if (rewardedAdButton is null)
        {
            Log.w("rewarded button not set!");
            return;
        }
        if (rewardedAdButton.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = "+" + money.ToString(CultureInfo.InvariantCulture) + "XP";
        }
        rewardedAdButton.OnClick.AddListener(OnRewardedAdClicked);
        rewardedAdButton.GameObject.SetActive(rewardedAdReady);
    }

    public void OnRewardedAdClicked()
    {
        rewardedAdReady = false;
        NativeHandler.ShowRewardedAd();
        rewardedAdButton?.GameObject.SetActive(false);
    }

    /// <summary>The plug-in's answer: a video is ready.</summary>
    public void OnRewardedAdReady()
    {
        rewardedAdReady = true;
        rewardedAdButton?.GameObject.SetActive(true);
    }

    /// <summary>The plug-in's answer: the video was watched to the end. It pays whether or not this menu asked for it.</summary>
    public void OnRewardedAdCompleted()
    {
        rewardedAdReady = false;
        PrefsHelper.AddXP(money);
        SendMessage("UpdateUI");
        rewardedAdButton?.GameObject.SetActive(false);
    }

    internal static void Reset() => rewardedAdReady = false;
}
