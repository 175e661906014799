using System.Globalization;
using System.Text;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The one game-wide holder of state that outlives scenes: login kind, game mode and what is being played,
/// the versus players, the ranking list, hand-over flags between match and lobby, and the languages. It turns
/// text ids into display text, and (in its persistence part) routes every record save to its store.
/// </summary>
public partial class CommonData : KMonoPersistSingleton<CommonData>
{
    public const int MAX_ATTENDANCE = 7;
    public static int FIND_RANK_COUNT = 20;
    public static int m_iLanguageIndex;

    private const string RandomChars = "abcdefghijklmnopqrstuvwxyz1234567890";

    public int m_eLoginType = (int)E_LOGIN_TYPE.NONE;
    public int m_iVersusCount = 2;
    public List<RankingItem> listRanking = new();
    public bool m_bLeagueLevelUp;
    public bool m_bIsLevelUp;
    public bool m_bTutorialMulti;
    public bool m_bStrikeModePratics;
    public bool isSound = true;
    public bool isSoundEffect = true;
    public int PhotonVersion = 1;
    public DeviceInfo? m_cDeviceInfo;
    public string m_sContryCode = "";
    public LANGUAGE curLanguage = LANGUAGE.NONE;
    public LANGUAGE FIRST_LANGUAGE = LANGUAGE.ENGLISH;

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        m_cDeviceInfo = new DeviceInfo();
        m_cDeviceInfo.Initialize();
        m_sContryCode = ReadLanguageCode();
        GPGSMgr.Instance.FirstLanguageSetting_SystemLanguage(m_sContryCode);
        return true;
    }

    public void Terminate() => Release();

    private static string ReadLanguageCode()
    {
        try
        {
            // The process runs with invariant globalisation: read the locale from the environment as the desktop sets it.
            foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                string? v = Environment.GetEnvironmentVariable(name);
                if (string.IsNullOrEmpty(v) || v == "C" || v == "POSIX") continue;
                string code = v.Split('_', '.', '@', '-')[0];
                if (code.Length >= 2 && code.All(char.IsAsciiLetter)) return code.ToLowerInvariant();
            }
            string ui = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            if (!string.IsNullOrEmpty(ui) && ui != "iv") return ui;
        }
        catch (Exception) { }
        return "en";
    }

    // ---------------- plain access ----------------

    public DeviceInfo? DEVICE => m_cDeviceInfo;
    public bool LeagueLevelUp => m_bLeagueLevelUp;
    public List<RankingItem> LIST_RANKING { get => listRanking; set => listRanking = value ?? new List<RankingItem>(); }
    public int VERSUS_COUNT { get => m_iVersusCount; set => m_iVersusCount = value; }
    public int LOGIN_TYPE { get => m_eLoginType; set => m_eLoginType = value; }
    public bool Tutorial_Multi { get => m_bTutorialMulti; set => m_bTutorialMulti = value; }

    public E_LOGIN_TYPE LoginKind => (E_LOGIN_TYPE)m_eLoginType;

    /// <summary>The stamina cap, read from the system table on every call.</summary>
    public int MAX_STAMINA => Util.GetSystemValue(E_SYSTEM.MAX_STAMINA);

    public LANGUAGE CURR_LANGUAGE
    {
        get => curLanguage;
        set { curLanguage = value; UpdateLanguageIndex(); }
    }

    public void SetLeagueLevelUp(bool _levelup) => m_bLeagueLevelUp = _levelup;

    /// <summary>Finds the text column of the current language: its position among the language table's rows.</summary>
    public void UpdateLanguageIndex()
    {
        int i = 0;
        foreach (var row in Util.TableRows<KLanguageTable, LanguageTable>())
        {
            if (row.m_nLanguageType == (int)curLanguage)
            {
                m_iLanguageIndex = i;
                return;
            }
            i++;
        }
    }

    // ---------------- localised texts ----------------

    /// <summary>The text of an id in the current language with each written "\n" as a line break; "" without a row.</summary>
    public string GetLocalString(int _id)
    {
        var row = KTableHelper.GetLocalStringTable(_id);
        if (row == null)
        {
            WarnMissingText(_id);
            return "";
        }
        if (curLanguage == LANGUAGE.NONE)
        {
            curLanguage = FIRST_LANGUAGE;
            UpdateLanguageIndex();
        }
        var texts = row.m_szGlobalString;
        if (texts == null || m_iLanguageIndex < 0 || m_iLanguageIndex >= texts.Length) return "";
        return (texts[m_iLanguageIndex] ?? "").Replace("\\n", "\n");
    }

    private readonly HashSet<int> m_missingTexts = new();

    /// <summary>
    /// A text a screen names that the text table lacks shows blank: whoever edits the content is told which id,
    /// once per run, when the screen that names it is built. (Tables not loaded yet is no content fault.)
    /// </summary>
    private void WarnMissingText(int id)
    {
        if (id <= 0 || KDataTableMgr.Instance.FindEx<KLocalStringTable>() is not { Count: > 0 }) return;
        lock (m_missingTexts)
            if (!m_missingTexts.Add(id)) return;
        Log.Warning($"CommonData - text {id} is not a row of LocalStringTable; it shows blank");
    }

    /// <summary>
    /// The text with its placeholders [n1], [n2] ... filled and its bracket colour markup turned into colour tags
    /// ("[FF0000]red[-]"). The values are shown as written: brackets inside a value (a player's name) are not
    /// read as markup. With a colour, each value is wrapped in that colour.
    /// </summary>
    public string GetLocalString(int _id, IReadOnlyList<string>? _value, string? _colorHex)
    {
        string text = GetLocalString(_id);
        var values = _value ?? Array.Empty<string>();
        // Placeholders become private-use marks first, so the markup pass only sees the text's own brackets.
        var marks = new string[values.Count];
        for (int k = 1; k <= values.Count; k++)
        {
            marks[k - 1] = "\uE000" + k.ToString(CultureInfo.InvariantCulture) + "\uE001";
            text = text.Replace(string.Format(CultureInfo.InvariantCulture, "[n{0}]", k), marks[k - 1]);
        }
        text = ConvertColorMarkup(text);
        for (int k = 1; k <= values.Count; k++)
        {
            string v = values[k - 1] ?? "";
            string shown = _colorHex == null ? v : "<color=#" + _colorHex + ">" + v + "</color>";
            text = text.Replace(marks[k - 1], shown);
        }
        return text;
    }

    public string GetLocalString(int _id, params object[] _value) =>
        GetLocalString(_id, _value.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "").ToList(), null);

    /// <summary>"[-]" closes a colour; any other bracket pair opens one ("[FFCC00]" becomes "&lt;color=#FFCC00&gt;").</summary>
    public static string ConvertColorMarkup(string text)
    {
        while (text.Contains('['))
        {
            if (text.Contains("[-]")) text = text.Replace("[-]", "</color>");
            else text = text.Replace("[", "<color=#").Replace("]", ">");
        }
        return text;
    }

    /// <summary>
    /// The mission definition of a category, type and level: the first matching row of the mission table;
    /// when none matches, the last row walked (an empty definition for an empty table).
    /// </summary>
    public Mission_Box GetMission(int _category, int _type, int _curLevel)
    {
        MissionTable? last = null;
        foreach (var row in Util.TableRows<KMissionTable, MissionTable>())
        {
            last = row;
            if (row.m_nMissionCategory == _category && row.m_nMissionType == _type && row.m_nMissionLevel == _curLevel)
                return new Mission_Box(row);
        }
        return last == null ? default : new Mission_Box(last);
    }

    /// <summary>The user name of the account signed in with this run (empty for a guest).</summary>
    public string m_sAccountName = "";

    /// <summary>
    /// The nickname of a new profile: the account's user name when the player signed in with one and it passes
    /// the word filter, else ten random characters (a guest then chooses their own).
    /// </summary>
    public string NewPlayerName()
    {
        string name = m_sAccountName;
        if (name.Length > 0 && LoginKind == E_LOGIN_TYPE.LOGIN && !ProhibitedWordsFilter.HasMarkup(name) && !new ProhibitedWordsFilter().CheckWord(name))
            return name;
        return GetRandomString(10);
    }

    /// <summary><paramref name="_count"/> random characters from lowercase letters and digits.</summary>
    public string GetRandomString(int _count)
    {
        var sb = new StringBuilder(Math.Max(0, _count));
        for (int i = 0; i < _count; i++) sb.Append(RandomChars[Random.Shared.Next(0, RandomChars.Length)]);
        return sb.ToString();
    }
}
