namespace PinRally;

/// <summary>The match's effects and sounds: fire and forget, silent where the sound or effect is missing.</summary>
internal static class MatchFx
{
    public static event Action<string, System.Numerics.Vector3>? Played;
    private static int s_nextLoop = 1;

    public static void Play(string effect, System.Numerics.Vector3 at, int soundId)
    {
        Played?.Invoke(effect, at);
        if (soundId != 0) Sound(soundId);
    }

    public static void Sound(int soundId) { }

    public static int Loop(int soundId, float volume) => s_nextLoop++;

    public static void StopLoop(int key) { }
}
