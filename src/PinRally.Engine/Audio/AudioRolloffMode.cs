namespace PinRally.Engine.Audio;

/// <summary>How a placed sound fades with distance (kept for the game's settings; the desktop plays sounds flat).</summary>
public enum AudioRolloffMode { Logarithmic = 0, Linear = 1, Custom = 2 }
