using System.Globalization;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>The game's command-line options.</summary>
public sealed class GameOptions
{
    public const string Usage =
        "usage: PinRally [--headless] [--frames N] [--screenshot FILE] [--profile NAME] [--data DIR]\n" +
        "                [--stage ID] [--league N] [--auto] [--seed N] [--server ADDRESS] [--dev]";

    public static GameOptions Current { get; set; } = new();

    public bool Headless { get; set; }
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public string Profile { get; set; } = "default";
    public string? DataRoot { get; set; }
    /// <summary>Go straight to the match of this stage row.</summary>
    public int StageId { get; set; }
    /// <summary>Enter league N from the lobby's league card once the lobby is up (0: none).</summary>
    public int League { get; set; }
    /// <summary>The computer plays every side (headless simulations).</summary>
    public bool Auto { get; set; }
    public int? Seed { get; set; }
    public string? Server { get; set; }
    public bool ShowHelp { get; set; }
    /// <summary>A developer build: the frame-time overlay and the developer actions are on.</summary>
    public bool Dev { get; set; }

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            int NextInt()
            {
                string v = Next();
                return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0
                    ? n : throw new ArgumentException($"{a}: '{v}' is not a whole number");
            }
            string NextProfile()
            {
                // The name is the profile's folder: one it would change or couldn't hold is refused, never mapped to
                // another profile's folder (the player would play on someone else's saves) or taken and left unsaved.
                string v = Next();
                return UserDataPaths.IsValidProfileName(v)
                    ? v : throw new ArgumentException($"{a}: '{Shorten(v)}' can't name a profile folder; use {UserDataPaths.ProfileNameForm}");
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--profile": o.Profile = NextProfile(); break;
                case "--data": o.DataRoot = Next(); break;
                case "--stage": o.StageId = NextInt(); break;
                case "--league": o.League = NextInt(); break;
                case "--auto": o.Auto = true; break;
                case "--seed": o.Seed = NextInt(); break;
                case "--server": o.Server = Next(); break;
                case "--dev": o.Dev = true; break;
                case "-h": case "--help": o.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>A value as the error line shows it: a very long one cut, with its length.</summary>
    private static string Shorten(string v) => v.Length <= 40 ? v : $"{v[..40]}... ({v.Length} characters)";
}
