using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// The game's web pages (served by the backend in the game's languages, opened in the desktop's browser), the
/// store page and the one-time rating prompt.
/// </summary>
public partial class GPGSMgr
{
    private bool _webLoading;

    /// <summary>The page name the backend serves for a kind.</summary>
    public static string PageName(E_WEBVIEW_TYPE type) => type switch
    {
        E_WEBVIEW_TYPE.PRIVACY_POLICY => "privacy",
        E_WEBVIEW_TYPE.TERMS_OF_SERVICE => "terms",
        E_WEBVIEW_TYPE.SERVICE_CENTER => "support",
        E_WEBVIEW_TYPE.FACEBOOK_FAN_PAGE => "community",
        _ => "",
    };

    /// <summary>
    /// A page's address: the setting PINRALLY_URL_&lt;KIND&gt; when set, else the backend's page in the first
    /// language the device named (German pages for German, English otherwise); empty without either.
    /// </summary>
    public string WebAddress(E_WEBVIEW_TYPE type)
    {
        string page = PageName(type);
        if (page.Length == 0) return "";
        string? setting = Environment.GetEnvironmentVariable("PINRALLY_URL_" + type);
        if (setting != null) return setting;
        if (_backend == null) return "";
        string lang = CommonData.Instance.FIRST_LANGUAGE == LANGUAGE.GERMAN ? "de" : "en";
        return _backend.AddressOf("pages/" + page + "?lang=" + lang);
    }

    /// <summary>The store page address (the setting PINRALLY_STORE_URL, else the backend's download page).</summary>
    public string GET_MARKET_ADD =>
        Environment.GetEnvironmentVariable("PINRALLY_STORE_URL") ?? _backend?.AddressOf("pages/store") ?? "";

    public void InitWebView() => Log.Info("GPGSMgr - pages open in the desktop's browser");

    /// <summary>How long a started browser launcher is watched for a failure before the page counts as shown.</summary>
    public const float BROWSER_WATCH_SECONDS = 3f;

    /// <summary>
    /// Opens a page in the desktop's browser. Where no browser takes it (none installed, a headless desktop,
    /// a launcher that fails) the player is told so in the game, with the address to open elsewhere; without
    /// an address (no server) the notice says the page can't be reached now.
    /// </summary>
    public void LoadWebViewRequest(E_WEBVIEW_TYPE type)
    {
        if (PageName(type).Length == 0) return;
        string address = WebAddress(type);
        if (address.Length == 0)
        {
            UIMgr.Instance.CreateNoticPopup(CommonData.Instance.GetLocalString(900009860), null);
            return;
        }
        var launcher = Engine.Host.Application.OpenURL(address);
        if (launcher == null)
        {
            ShowAddress(address);
            return;
        }
        UIMgr.Instance.AddWatingUIPopup("UIPopup_Waiting");
        _webLoading = true;
        StartCoroutine(CoWatchBrowser(launcher, address));
    }

    /// <summary>
    /// The notice that names a page's address when no browser could show it. The address is one word to be
    /// copied: the words shrink until it fits a line whole rather than being broken across two.
    /// </summary>
    public static void ShowAddress(string address)
    {
        if (!UIMgr.Instance.CreateNoticPopup(CommonData.Instance.GetLocalString(900009861) + "\n" + address, null)) return;
        if (UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton notice && notice.GetLabelTxt("txt_Desc") is { } words)
            words.bestFit = true;
    }

    private System.Collections.IEnumerator CoWatchBrowser(System.Diagnostics.Process launcher, string address)
    {
        // The launcher hands the page to a browser and ends at once; it ends with an error when none took it.
        yield return null;
        if (_webLoading) DidFinishLoadEvent(null);
        float waited = 0f;
        while (waited < BROWSER_WATCH_SECONDS)
        {
            bool ended;
            try { ended = launcher.HasExited; }
            catch (InvalidOperationException) { yield break; }
            if (ended)
            {
                int code;
                try { code = launcher.ExitCode; }
                catch (InvalidOperationException) { code = 0; }
                launcher.Dispose();
                if (code != 0)
                {
                    Log.Warning("GPGSMgr - no browser took " + address + " (exit " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
                    ShowAddress(address);
                }
                yield break;
            }
            waited += Engine.Core.Time.unscaledDeltaTime;
            yield return null;
        }
    }

    public void DidFinishLoadEvent(string? error)
    {
        _webLoading = false;
        UIMgr.Instance.PopWatingUIPopup();
    }

    public void StarPush()
    {
        if (PlayerPrefs.GetInt("STAR_PUSH", 0) == 1) return;
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is UIPopup_TwoButton ask)
        {
            var c = CommonData.Instance;
            ask.InitNoticWindow(c.GetLocalString(900000009), c.GetLocalString(900000133), c.GetLocalString(900000134), () =>
            {
                Log.Warning("go market");
                Engine.Host.Application.OpenURL(GET_MARKET_ADD);
            });
        }
        PlayerPrefs.SetInt("STAR_PUSH", 1);
    }
}
