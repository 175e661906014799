/*
 * Checks singular and plural wording by loading the data tables, taking a real stage of the wanted
 * type, replacing its clear count and comparing the start of the generated sentence. The language
 * is a setting on the shared CommonData, so it is chosen before the sentence is built and put back
 * to English afterwards, even when an assertion fails.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>The stage objective's sentence agrees with its count, in each language.</summary>
public class ObjectiveWordingTests
{
    [Theory]
    [InlineData(E_STAGE_TYPE.SPARE, 1, LANGUAGE.ENGLISH, "Make [1] spare. A strike")]
    [InlineData(E_STAGE_TYPE.SPARE, 3, LANGUAGE.ENGLISH, "Make [3] spares. A strike")]
    [InlineData(E_STAGE_TYPE.SPARE, 1, LANGUAGE.GERMAN, "Schaffe [1] Spare. Ein Strike")]
    [InlineData(E_STAGE_TYPE.SPARE, 2, LANGUAGE.GERMAN, "Schaffe [2] Spares. Ein Strike")]
    [InlineData(E_STAGE_TYPE.PIN_DOWN_COUNT, 1, LANGUAGE.ENGLISH, "Knock down [1] pin.")]
    [InlineData(E_STAGE_TYPE.PIN_DOWN_COUNT, 15, LANGUAGE.ENGLISH, "Knock down [15] pins.")]
    [InlineData(E_STAGE_TYPE.STRIKE, 1, LANGUAGE.ENGLISH, "Clear the rack [1] time.")]
    [InlineData(E_STAGE_TYPE.STRIKE, 2, LANGUAGE.ENGLISH, "Clear the rack [2] times.")]
    public void The_objective_reads_one_spare_and_two_spares(E_STAGE_TYPE type, int count, LANGUAGE language, string start)
    {
        using var w = new GameTestWorld();
        KDataTableMgr.Instance.Initialize();
        // LoadAll must return 0 here, so a table problem shows up at this line and not as a wrong
        // sentence later.
        Assert.Equal(0, KDataTableMgr.Instance.LoadAll());
        var c = CommonData.Instance;
        try
        {
            c.CURR_LANGUAGE = language;
            // A stage of that kind from the tables, with the count under test.
            var row = KDataTableMgr.Instance.FindEx<KStageTable>()!.Rows.First(r => r.m_nStageType == (int)type && r.m_nPlayType == 1 && r.m_nStageNumber > 0);
            var stage = new StageInfo();
            Assert.True(stage.Initialize(row.m_nindex));
            // Set after Initialize, which fills the stage from its row, so the test can use counts
            // such as 1 without needing a table stage that has them.
            stage.m_iClearCondition = count;
            string said = new ClearObjective(stage).GetObjective();
            // The count is coloured: "[n]" stands for it and its colour tags.
            string plain = System.Text.RegularExpressions.Regex.Replace(said, "<color=[^>]*>(.*?)</color>", "[$1]");
            // Only the beginning is compared, which covers the count and the noun that must agree
            // with it and leaves the rest of the sentence free to change.
            Assert.StartsWith(start, plain);
        }
        finally { c.CURR_LANGUAGE = LANGUAGE.ENGLISH; }
    }
}
