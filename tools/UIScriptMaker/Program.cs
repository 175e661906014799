/*
 * Generates one screen class from the command line. It points the asset root at the repository,
 * starts a headless host, and steps one frame so that the maker's Start does the work. The exit
 * code is 2 without arguments, 1 when no file was written, and 0 after printing the written path.
 */
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tools;

// dotnet run --project tools/UIScriptMaker -- Prefabs/UI/Popup/UIPopup_Name [source folder]
// Writes the new class under the game's screen source folder (src/PinRally/Script/UI, pop-ups in Popup/).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: UIScriptMaker LAYOUT_PATH [SOURCE_FOLDER]");
    return 2;
}
string repo = FindRepo();
AssetRegistry.AssetRoot = Path.Combine(repo, "src", "PinRally", "Assets");
using var host = new GameHost(new HostOptions { Headless = true, Frames = 1 });
UILayoutLoader.RegisterTemplatePath();
var maker = new GameObject("UIScriptMaker").AddComponent<UIScriptMaker>();
maker._createPrefab = args[0];
maker.SourceFolder = args.Length > 1 ? args[1] : Path.Combine(repo, "src", "PinRally", "Script", "UI");
host.StepFrames(1);
if (maker.WrittenFile == null) return 1;
Console.WriteLine(maker.WrittenFile);
return 0;

static string FindRepo()
{
    // Climbs from the program's own folder, so the starting directory matters only when no parent
    // holds the solution file.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "PinRally.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
