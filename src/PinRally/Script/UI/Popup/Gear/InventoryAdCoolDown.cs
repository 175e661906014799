using System.Globalization;

namespace PinRally;

/// <summary>
/// The two-minute wait between inventory adverts, kept in the shop record so it holds across closing the
/// pop-up and restarting: one stamp for gear pieces, one for match-item packs.
/// </summary>
public static class InventoryAdCoolDown
{
    public const int SECONDS = 120;

    /// <summary>
    /// Whole seconds left of the wait that started at the stamp; 0 once over or never started. A stamp in the
    /// future (the clock went back) counts as just started, so it never waits longer than the wait.
    /// </summary>
    public static long RemainSeconds(long stampTicks)
    {
        if (stampTicks <= 0) return 0;
        double elapsed = Math.Max(0.0, (GameClock.UtcNow - GameClock.FromTicks(stampTicks)).TotalSeconds);
        if (elapsed > SECONDS) return 0;
        return (long)Math.Ceiling(SECONDS - elapsed);
    }

    /// <summary>The stamp of the last advert reward, 0 for never (or without a shop record).</summary>
    public static long Stamp(bool matchItems)
    {
        var shop = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        return shop == null ? 0 : matchItems ? shop.m_lActiveAdTime : shop.m_lEquipAdTime;
    }

    /// <summary>An advert was rewarded now: the wait starts and is stored.</summary>
    public static void Start(bool matchItems)
    {
        var shop = SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP);
        if (shop == null) return;
        if (matchItems) shop.m_lActiveAdTime = GameClock.NowTicks;
        else shop.m_lEquipAdTime = GameClock.NowTicks;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_SHOP, true);
        CommonData.Instance.SaveSynchronise();
    }

    /// <summary>An advert button: greyed and counting down while the wait runs, else its ready face and "watch".</summary>
    public static void Draw(UIBase ui, string button, string text, bool matchItems, string readySprite)
    {
        long remain = RemainSeconds(Stamp(matchItems));
        if (remain > 0)
        {
            ui.SetSpriteImg(button, "Prefabs/UI/Image/bnt_disable", false);
            ui.SetTextValue(text, string.Format(CultureInfo.InvariantCulture, "{0}\n{1:00}:{2:00}", UIShared.Text(900000524), remain / 60, remain % 60));
        }
        else
        {
            ui.SetSpriteImg(button, "Prefabs/UI/Image/" + readySprite, true);
            ui.SetTextValue(text, UIShared.Text(900000055));
        }
    }
}
