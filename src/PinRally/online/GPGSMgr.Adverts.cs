using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Adverts on the desktop: an on-screen stand-in advert with a countdown. One rewarded and one interstitial
/// advert are kept loaded; a rewarded request with none ready waits up to AD_LOADING_TIME behind the waiting
/// pop-up and then offers the no-video dialog. A rewarded advert closed before its reward reports failure
/// (scene event 73); a watched one its reward (72), an interstitial its close (74).
/// </summary>
public partial class GPGSMgr
{
    public const float AD_LOADING_TIME = 3.0f;
    public const string testfulladUnitId = "ca-app-pub-3940256099942544/5224354917";
    public const string testInteradUnitId = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>How long the stand-in advert runs before its reward is earned, seconds.</summary>
    public static float AdvertSeconds = 3f;
    /// <summary>Whether the stand-in network has adverts to give (the setting PINRALLY_ADS=off says no).</summary>
    public static bool AdvertsAvailable = Environment.GetEnvironmentVariable("PINRALLY_ADS") != "off";

    public string adFullUnitId = Environment.GetEnvironmentVariable("PINRALLY_AD_REWARD_UNIT") ?? "";
    public string adInterUnitId = Environment.GetEnvironmentVariable("PINRALLY_AD_INTER_UNIT") ?? "";

    public AD_VIEW_TYPE curADType = AD_VIEW_TYPE.NONE;
    public StructAD m_sAD;
    public bool m_bADSuccess;
    public bool m_bCloes;

    /// <summary>The loaded rewarded and interstitial adverts (the stand-in only needs to know they are loaded).</summary>
    public bool rewardAd_AdMob { get; private set; }
    public bool interAd_AdMob { get; private set; }
    private bool _rewardLoading, _interLoading;
    private bool _advertShowing;
    private bool _closeEarly;

    public bool AdvertShowing => _advertShowing;

    /// <summary>The unit a load asks for: the published test units in every build but Release.</summary>
    public string RewardUnit => GameApp.Instance?.GetBuildType() == eBuildType.Release ? adFullUnitId : testfulladUnitId;
    public string InterUnit => GameApp.Instance?.GetBuildType() == eBuildType.Release ? adInterUnitId : testInteradUnitId;

    private void PreloadAdverts()
    {
        rewardAd_AdMob = AdvertsAvailable;
        interAd_AdMob = AdvertsAvailable;
    }

    public void AdInit()
    {
        Log.Info("Adapter: Desktop is initialized.");
        RequestReward_AdMob();
        RequestInterAd_AdMob();
    }

    public void RequestReward_AdMob()
    {
        rewardAd_AdMob = false;
        _rewardLoading = true;
    }

    public void RequestInterAd_AdMob()
    {
        interAd_AdMob = false;
        _interLoading = true;
    }

    /// <summary>Loads finish on the frame after they were asked for, when the network has adverts.</summary>
    private void StepAdverts()
    {
        if (_rewardLoading)
        {
            _rewardLoading = false;
            if (AdvertsAvailable) { rewardAd_AdMob = true; Log.Info("Rewarded ad loaded " + RewardUnit); }
            else Log.Error("Rewarded ad failed to load an ad with error : no fill");
        }
        if (_interLoading)
        {
            _interLoading = false;
            if (AdvertsAvailable) { interAd_AdMob = true; Log.Info("Interstitial ad loaded " + InterUnit); }
            else Log.Error("interstitial ad failed to load an ad with error : no fill");
        }
    }

    /// <summary>A rewarded advert for this request; the outcome comes back as a scene event.</summary>
    public void PlayFullAD(StructAD ad)
    {
        m_sAD = ad;
        curADType = ad.m_iADType;
        PlayRewardAD_AdMob();
    }

    public bool PlayRewardAD_AdMob()
    {
        bool ready = rewardAd_AdMob && !_advertShowing;
        Log.Info("PlayRewardAD_AdMob Show : " + ready);
        if (ready)
        {
            ShowReward();
            return true;
        }
        StartCoroutine(SetLoading());
        return false;
    }

    private void ShowReward()
    {
        rewardAd_AdMob = false;
        StartCoroutine(CoShowAdvert(true));
    }

    private IEnumerator SetLoading()
    {
        UIMgr.Instance.AddWatingUIPopup("UIPopup_Waiting");
        RequestReward_AdMob();
        float elapsed = 0f;
        while (!(rewardAd_AdMob && !_advertShowing) && elapsed < AD_LOADING_TIME)
        {
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }
        UIMgr.Instance.PopWatingUIPopup();
        if (rewardAd_AdMob && !_advertShowing)
        {
            ShowReward();
            yield break;
        }
        // No advert to show is an outcome too: whoever locked itself waiting for this one (the attendance
        // book, the free-equipment window) hears the failure before the no-video notice covers it.
        ADRewardFail();
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton one)
        {
            var c = CommonData.Instance;
            one.InitWindow(c.GetLocalString(900000180), c.GetLocalString(900000808), c.GetLocalString(900000017), () => one.Close(400100015), false);
            one.SetClose(true);
        }
    }

    /// <summary>The interstitial after stage results; with none loaded it counts as watched at once.</summary>
    public void PlayInterAD()
    {
        curADType = AD_VIEW_TYPE.STAGE_INTER;
        PlayInterAD_AdMob();
    }

    public bool PlayInterAD_AdMob()
    {
        bool ready = interAd_AdMob && !_advertShowing;
        Log.Info("PlayInterAD_AdMob : " + ready);
        if (!ready)
        {
            m_bADSuccess = true;
            RequestInterAd_AdMob();
            return false;
        }
        interAd_AdMob = false;
        StartCoroutine(CoShowAdvert(false));
        return true;
    }

    /// <summary>Closes the advert on screen before its end (the player's close button).</summary>
    public void CloseAdvertEarly() { if (_advertShowing) _closeEarly = true; }

    private IEnumerator CoShowAdvert(bool rewarded)
    {
        _advertShowing = true;
        _closeEarly = false;
        var screen = AdvertScreen.Show(AdvertSeconds, rewarded);
        float until = Time.realtimeSinceStartup + AdvertSeconds;
        while (Time.realtimeSinceStartup < until && !_closeEarly)
        {
            if (screen?.ClosePressed() == true) _closeEarly = true;
            yield return null;
        }
        screen?.Hide();
        _advertShowing = false;
        if (rewarded)
        {
            Log.Info("Rewarded ad full screen content closed.");
            // Closed before the reward: the request is answered with the failure event.
            if (_closeEarly) m_bCloes = true;
            else m_bADSuccess = true;
            RequestReward_AdMob();
        }
        else
        {
            RequestInterAd_AdMob();
            m_bADSuccess = true;
        }
    }

    public void AdReward()
    {
        if (curADType == AD_VIEW_TYPE.STAGE_INTER) SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_STAGE_INTER_SUCCESS);
        else SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, m_sAD);
        ClearAdvert();
    }

    public void ADRewardFail()
    {
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL, m_sAD);
        ClearAdvert();
    }

    private void ClearAdvert()
    {
        m_sAD.Destroy();
        curADType = AD_VIEW_TYPE.NONE;
        m_bADSuccess = false;
        m_bCloes = false;
    }
}
