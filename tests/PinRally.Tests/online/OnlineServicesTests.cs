/*
 * Covers event reporting and first-language choice through GPGSMgr, and the lookup of a device
 * model in KDeviceTable through DeviceInfo. Each test opens a GameTestWorld before it touches the
 * game's singletons. An event goes both to the log and to a JSON file that is finished in the
 * background, so the file may be read only after WaitIdle. The selector tests look at
 * ReportedEvents instead and need no waiting.
 */
using System.Text.Json.Nodes;
using PinRally.Engine.Core;
using PinRally.Platform.Online;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

public class OnlineServicesTests
{
    [Fact]
    public void Every_event_is_one_warning_line_and_one_json_line_in_the_data_folder()
    {
        using var w = new GameTestWorld();
        using var logs = new LogCapture();
        var g = GPGSMgr.Instance;
        EventLog.LogEvent("STAGE", "CLEAR", "2_5");
        g.AdJustEvent(GPGSMgr.DailyLogin);
        Assert.Contains((LogLevel.Warning, "Log Name = STAGE, Log Paramater Name = CLEAR, Log Paramater Value = 2_5"), logs.Lines);
        // An event sent by name alone still fills the same line format, with its parameter name
        // and value left blank.
        Assert.Contains((LogLevel.Warning, "Log Name = DailyLogin, Log Paramater Name = , Log Paramater Value = "), logs.Lines);
        // Reading the file before the writer is idle could miss lines and make the test fail at
        // random.
        Assert.True(g.Analytics.WaitIdle(TimeSpan.FromSeconds(5)));
        var lines = File.ReadAllLines(g.Analytics.FilePath).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Equal(new[] { "STAGE", "DailyLogin" }, lines.Select(l => (string)l["name"]!));
        Assert.Equal("2_5", (string)lines[0]["value"]!);
    }

    [Theory]
    [InlineData(12, null)]
    [InlineData(30, "Level_Achieve_30")]
    public void The_level_selector_sends_only_milestones(int level, string? expected)
    {
        using var w = new GameTestWorld();
        GPGSMgr.Instance.ADJustEvent_Level_Achieve(level);
        // Level 12 must leave the list empty, while level 30 must add exactly one event with the
        // level in its name.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, GPGSMgr.Instance.ReportedEvents);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(6, 1)]
    public void The_first_clear_selector_ignores_other_stages(int group, int number)
    {
        using var w = new GameTestWorld();
        GPGSMgr.Instance.ADJustEvent_Stage_FirstClear(group, number);
        Assert.Empty(GPGSMgr.Instance.ReportedEvents);
    }

    /// <summary>
    /// The language is found despite a region after "-" or "_" and an encoding suffix; an unknown
    /// code falls back to English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", LANGUAGE.PORTUGUESE)]
    [InlineData("de_DE.UTF-8", LANGUAGE.GERMAN)]
    [InlineData("zz", LANGUAGE.ENGLISH)]
    public void The_first_language_comes_from_the_locale_code(string code, LANGUAGE expected)
    {
        using var w = new GameTestWorld();
        // Starts from a language that no row expects, so a call that did nothing would fail the
        // first check.
        CommonData.Instance.FIRST_LANGUAGE = LANGUAGE.KOREA;
        GPGSMgr.Instance.FirstLanguageSetting_SystemLanguage(code);
        Assert.Equal(expected, CommonData.Instance.FIRST_LANGUAGE);
        // A later call with "x" must leave the choice alone: after "pt-BR" it stays Portuguese and
        // does not fall back to English.
        GPGSMgr.Instance.FirstLanguageSetting_SystemLanguage("x");
        Assert.Equal(expected, CommonData.Instance.FIRST_LANGUAGE);
    }

    private static void DeviceRows(string rows)
    {
        // The table must already be registered, so callers run LobbyRig.PrepareData first. The
        // rows go into the XML as they are, and their element names must match the columns
        // declared here.
        var table = KDataTableMgr.Instance.FindEx<KDeviceTable>()!;
        Assert.True(table.LoadText("<?xml version=\"1.0\"?><Table><file>DeviceTable</file><colums><index>int</index><ModelName>string</ModelName><ChangeType>int</ChangeType></colums>" +
            "<data>" + rows + "</data></Table>"));
    }

    /// <summary>
    /// The first model contains both "Tab S9" and "Galaxy", and the earlier row wins, giving 2 and
    /// not 5. "galaxy tab" differs from "Galaxy" only in case and finds nothing, so matching is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Galaxy Tab S9 Ultra", true, 2)]
    [InlineData("galaxy tab", false, 0)]
    [InlineData("ThinkPad X1", false, 0)]
    public void A_device_listed_in_the_table_gets_the_first_matching_rows_variant(string model, bool listed, int change)
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        DeviceRows("<row><index>150000001</index><ModelName>Tab S9</ModelName><ChangeType>2</ChangeType></row>" +
                   "<row><index>150000002</index><ModelName>Galaxy</ModelName><ChangeType>5</ChangeType></row>");
        var device = new DeviceInfo { m_sDeviceModelName = model };
        device.CheckTopCamera();
        Assert.Equal((listed, change), (device.m_bTopCamera, device.m_iUIChangeType));
    }

    [Fact]
    public void An_empty_model_name_in_the_table_matches_no_device()
    {
        using var w = new GameTestWorld();
        LobbyRig.PrepareData();
        // Table names are looked for inside the model name, and a blank one would be found in any
        // model, so such a row has to be skipped or each device would get its variant.
        DeviceRows("<row><index>150000001</index><ModelName></ModelName><ChangeType>3</ChangeType></row>");
        var device = new DeviceInfo { m_sDeviceModelName = "Any Machine" };
        device.CheckTopCamera();
        Assert.False(device.m_bTopCamera);
    }
}
