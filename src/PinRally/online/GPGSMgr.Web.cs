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

    public void LoadWebViewRequest(E_WEBVIEW_TYPE type)
    {
        string address = WebAddress(type);
        if (address.Length == 0) return;
        Engine.Host.Application.OpenURL(address);
        UIMgr.Instance.AddWatingUIPopup("UIPopup_Waiting");
        // The browser takes the page from here: the wait ends on the next frame.
        _webLoading = true;
        StartCoroutine(CoFinishWebLoad());
    }

    private System.Collections.IEnumerator CoFinishWebLoad()
    {
        yield return null;
        if (_webLoading) DidFinishLoadEvent(null);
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
