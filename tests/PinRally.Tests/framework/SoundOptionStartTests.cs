/*
 * Boots the app, writes an effects volume into the saved options and runs the loading scene's
 * InitData, then checks that the manager's effects switch follows the saved value: 1 is on, while
 * 0 and 0.5 are off.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>The saved sound-effects switch holds from the boot, before the settings page is ever opened.</summary>
public class SoundOptionStartTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void The_boot_loading_applies_the_saved_effects_switch(float saved, bool on)
    {
        using var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete, app.StartupError);
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        CommonData.Instance.CreateAndLoadUserData();
        SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!.m_fSFXVolume = saved;
        // Starts from the opposite value, so the check passes only if InitData really sets it.
        SoundMgr.Instance.EFFECT_ON = !on;

        new LoadingScene().InitData();

        Assert.Equal(on, SoundMgr.Instance.EFFECT_ON);
        if (!on) Assert.Equal(-1, SoundMgr.Instance.PlaySFX(400100015, 1f));
    }
}
