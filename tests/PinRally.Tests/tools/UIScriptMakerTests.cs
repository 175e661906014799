/*
 * Exercises UIScriptMaker by two routes. The first two tests build a small object tree with Node,
 * call Make directly and read the returned text and _listCallbacks. The other two step the host
 * one frame so that Start runs, then look at WrittenFile. The last also compiles the written class
 * with the dotnet command and loads the result, so it needs an SDK that can target net10.0. Each
 * test opens a GameTestWorld before it creates objects.
 */
using System.Diagnostics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;
using PinRally.Tools;

namespace PinRally.Tests.tools;

/// <summary>The screen class generator: what it binds, and that its class for a shipped layout builds against the game.</summary>
public class UIScriptMakerTests
{
    private static GameObject Node(string name, GameObject? parent, params Type[] components)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        // AddComponent is given an instance here, so every type passed in needs a public
        // parameterless constructor.
        foreach (var t in components) go.AddComponent((Component)Activator.CreateInstance(t)!);
        return go;
    }

    [Fact]
    public void Buttons_toggles_and_inputs_get_bindings_in_walk_order_with_their_handlers()
    {
        using var w = new GameTestWorld();
        var root = Node("UIPopup_Sample", null);
        var window = Node("Window", root);
        Node("btn_OK", window, typeof(Button));
        Node("Both", window, typeof(Button), typeof(Toggle));
        Node("inp_Name", window, typeof(InputField));
        Node("txt_Title", root, typeof(Text));
        var maker = new GameObject("Maker").AddComponent<UIScriptMaker>();
        // _className is still empty, so Make takes the class name from the root object; "UIPopup"
        // in that name selects UIPopupBase.
        string text = maker.Make(root);

        Assert.Contains("public sealed class UIPopup_Sample : UIPopupBase", text);
        // The comparison covers order too. Window has children, so it is pushed and visited after
        // the leaf txt_Title, which yields nothing; its own three leaves then follow in child
        // order.
        Assert.Equal(new[] { "btn_OK_onClick", "Both_onClick", "inp_Name_onValueChanged" }, maker._listCallbacks);
        // A button that is also a toggle answers the toggle's change, under the button's handler name.
        Assert.Contains("control?.GetComponent<Toggle>()?.onValueChanged.AddListener(Both_onClick);", text);
        Assert.Contains("public void Both_onClick(bool value) { }", text);
        Assert.Contains("control?.GetComponent<InputField>()?.onValueChanged.AddListener(inp_Name_onValueChanged);", text);
        Assert.DoesNotContain("txt_Title", text);
    }

    [Fact]
    public void A_layout_without_controls_binds_nothing()
    {
        using var w = new GameTestWorld();
        var root = Node("UI_Plain", null);
        Node("txt_Only", root, typeof(Text));
        var maker = new GameObject("Maker").AddComponent<UIScriptMaker>();
        string text = maker.Make(root);
        Assert.Contains("public sealed class UI_Plain : UIBase", text);
        // Make ends lines the platform's way, so they are normalised before matching. The exact
        // body also proves that the control variable is not declared when nothing is bound.
        Assert.Contains("    public override bool RegisterControls()\n    {\n        return true;\n    }", text.Replace("\r\n", "\n"));
        Assert.Empty(maker._listCallbacks);
    }

    [Fact]
    public void Without_a_layout_it_says_so_and_writes_nothing()
    {
        using var w = new GameTestWorld();
        using var log = new LogCapture();
        var maker = new GameObject("Maker").AddComponent<UIScriptMaker>();
        // _createPrefab was left null, so Start logs the error and returns before WrittenFile is
        // set.
        w.Host!.StepFrames(1);
        Assert.Null(maker.WrittenFile);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line == "Create Prefab is null");
    }

    [Fact]
    public void The_class_written_for_a_shipped_pop_up_builds_against_the_game()
    {
        using var w = new GameTestWorld();
        UILayoutLoader.RegisterTemplatePath();
        string dir = Path.Combine(Path.GetTempPath(), "pinrally-uimaker-" + Guid.NewGuid().ToString("N"));
        var maker = new GameObject("Maker").AddComponent<UIScriptMaker>();
        // Both fields must be set before the frame is stepped, because Start reads them then.
        maker._createPrefab = "Prefabs/UI/Popup/UIPopup_TwoButton";
        maker.SourceFolder = Path.Combine(dir, "Script", "UI");
        w.Host!.StepFrames(1);
        // The Popup folder comes from "UIPopup" in the class name, not from the layout path.
        Assert.Equal(Path.Combine(dir, "Script", "UI", "Popup", "UIPopup_TwoButton.cs"), maker.WrittenFile);
        Assert.Contains("btn_Right_onClick", File.ReadAllText(maker.WrittenFile!));

        // A throw-away library holding only the generated class, compiled against the game's own assemblies.
        string game = typeof(UIBase).Assembly.Location, engine = typeof(Button).Assembly.Location;
        // Warnings fail this build, so generated code must be free of them. CS0436 is exempt
        // because it reports a source type that shares its full name with a type in a referenced
        // assembly.
        File.WriteAllText(Path.Combine(dir, "Generated.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <ImplicitUsings>enable</ImplicitUsings>
                <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
                <NoWarn>CS0436</NoWarn>
              </PropertyGroup>
              <ItemGroup>
                <Reference Include="PinRally"><HintPath>{game}</HintPath></Reference>
                <Reference Include="PinRally.Engine"><HintPath>{engine}</HintPath></Reference>
              </ItemGroup>
            </Project>
            """);
        var psi = new ProcessStartInfo("dotnet", "build -nologo -v q")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(180_000), "the build did not finish");
        // The compiler's messages become the failure text, showing which generated line broke.
        Assert.True(p.ExitCode == 0, output);

        // The class answers to the full name the screen manager looks pop-ups up by.
        string dll = Directory.GetFiles(Path.Combine(dir, "bin"), "Generated.dll", SearchOption.AllDirectories).Single();
        var type = System.Reflection.Assembly.LoadFile(dll).GetType("PinRally.UIPopup_TwoButton")!;
        // The cast holds only if the generated class derives from the same UIBase the test itself
        // uses.
        var popup = (UIBase)Activator.CreateInstance(type)!;
        Assert.Equal(UIBase.ClassPrefix + "UIPopup_TwoButton", popup.UIID);
    }
}
