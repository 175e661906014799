/*
 * Checks how UIBase registers controls from a layout tree: which names and components qualify, how
 * deep the search goes and what happens to duplicates. Probe runs the registration on a tree built
 * from the inline Layout text, so neither the UI manager nor a layout asset is involved. The tests
 * start from a reset world and capture the log, because a refusal is reported there.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI;

public class ControlRegistryTests
{
    private sealed class Probe : UIBase
    {
        /// <summary>
        /// The tree is set and the dictionary emptied before the scan, so what is found afterwards
        /// comes from this layout alone.
        /// </summary>
        public void Load(GameObject root) { _objRoot = root; _dicControlList.Clear(); InitUIControls(); }
    }

    private const string Layout = """
        <Layout><Node name="Root">
          <Node name="Img_BG"><Image/>
            <Node name="txt_Desc"><Text>first</Text></Node>
          </Node>
          <Node name="btn_Close"><Image/></Node>
          <Node name="my_txt_Label"><Text/></Node>
          <Node name="eff_Glow"><Node name="btn_Inside"><Image/><Button/></Node></Node>
          <Node name="Group"><Node name="txt_Same"><Text>branch</Text></Node></Node>
          <Node name="txt_Same"><Text>leaf</Text></Node>
          <Node name="img_Icon"><Image/></Node>
          <Node name="tog_Sound"><Image/><Toggle/></Node>
        </Node></Layout>
        """;

    [Theory]
    [InlineData("Img_BG", false)]        // "img_" is case-sensitive
    [InlineData("txt_Desc", true)]       // reached inside a branch
    [InlineData("btn_Close", false)]     // the name alone is not enough: no button
    [InlineData("my_txt_Label", true)]   // the marker may stand anywhere in the name
    [InlineData("eff_Glow", true)]       // effects register with children ...
    [InlineData("btn_Inside", false)]    // ... and nothing below them does
    [InlineData("img_Icon", true)]
    [InlineData("tog_Sound", true)]
    public void Controls_register_by_name_marker_and_component(string name, bool registered)
    {
        SceneWorld.Reset();
        var p = new Probe();
        using var log = new LogCapture();
        p.Load(UILayoutLoader.FromText(Layout)!);
        Assert.Equal(registered, p.Controls.ContainsKey(name));
        Assert.Equal(registered, p.FindControl(name) != null);
        // Capture starts before Load, so a message from the scan or from the lookup above both
        // count.
        if (!registered) Assert.True(log.Contains(name));
    }

    [Fact]
    public void Of_two_controls_with_one_name_the_root_leaf_is_kept_and_the_other_is_reported()
    {
        SceneWorld.Reset();
        var p = new Probe();
        using var log = new LogCapture();
        p.Load(UILayoutLoader.FromText(Layout)!);
        // The copy inside Group comes first in the layout, yet the one directly under the root is
        // kept.
        Assert.Equal("leaf", p.FindControl("txt_Same")!.GetComponent<Text>()!.text);
        Assert.True(log.Contains("UI Prefab has same Control (txt_Same)"));
        Assert.Equal("first", p.FindPath("Img_BG/txt_Desc")!.gameObject.GetComponent<Text>()!.text);
        // The result does not mean "text was set": an unregistered name gives true, while a
        // registered control without a Text, such as img_Icon, gives false.
        Assert.True(p.SetTextValue("txt_Missing", "x"));
        Assert.False(p.SetTextValue("img_Icon", "x"));
    }
}
