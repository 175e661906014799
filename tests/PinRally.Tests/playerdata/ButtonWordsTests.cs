using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.playerdata;

/// <summary>
/// The few words on buttons all over the game (Cancel, OK, Enter ...) in each language the game ships: one wrong
/// row reads wrong on every dialog that has the button, so each is pinned to its word.
/// </summary>
public class ButtonWordsTests
{
    private static readonly (int Id, string English, string German)[] Words =
    {
        (900000011, "Cancel", "Abbrechen"),
        (900000016, "Enter", "Betreten"),
        (900000017, "OK", "OK"),
        (900000053, "Watch", "Ansehen"),
        (900000055, "Watch video", "Video ansehen"),
        (900000060, "Change", "Wechseln"),
        (900000063, "Go to shop", "Zum Laden"),
        (900000122, "Watch", "Ansehen"),
        (900000125, "Retry", "Nochmal"),
        (900000126, "Try again", "Erneut versuchen"),
        (900000127, "Next", "Weiter"),
    };

    private static readonly LANGUAGE[] Shipped = { LANGUAGE.ENGLISH, LANGUAGE.GERMAN };

    public static TheoryData<LANGUAGE> Languages => new(Shipped);

    private static string Word((int Id, string English, string German) w, LANGUAGE language) =>
        language == LANGUAGE.GERMAN ? w.German : w.English;

    [Fact]
    public void The_game_ships_english_and_german()
    {
        using var rig = new LobbyRig();
        var shipped = Util.TableRows<KLanguageTable, LanguageTable>().Select(r => (LANGUAGE)r.m_nLanguageType).Order().ToArray();
        Assert.Equal(Shipped.Order().ToArray(), shipped);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_shared_button_word_reads_as_its_own_word(LANGUAGE language)
    {
        using var rig = new LobbyRig();
        CommonData.Instance.CURR_LANGUAGE = language;
        var wrong = Words.Where(w => UIShared.Text(w.Id) != Word(w, language))
            .Select(w => $"{w.Id}: \"{UIShared.Text(w.Id)}\", not \"{Word(w, language)}\"").ToList();
        Assert.True(wrong.Count == 0, language + ": " + string.Join(", ", wrong));

        // And on a real dialog: the league's gold offer, its Cancel button and the gem shop's notice.
        var offer = Assert.IsType<UIPopup_TwoButton_Icon>(rig.Mgr.AddUIPopup("UIPopup_TwoButton_Icon"));
        offer.LackMoney(20, 1, null);
        Assert.Equal(Word(Words[0], language), offer.GetLabelTxt("txt_Left_Name")!.text);
        Assert.True(rig.Mgr.CreateNoticPopup_TwoButton("", UIShared.Text(900000063), null));
        var notice = Assert.IsType<UIPopup_TwoButton>(rig.Mgr.PeekCurrentPopup());
        var labels = notice.UIROOT!.GetComponentsInChildren<PinRally.Engine.UI.Text>(true).Select(t => t.text).ToList();
        Assert.Contains(Word(Words[0], language), labels);
        Assert.Contains(Word(Words[6], language), labels);
    }
}
