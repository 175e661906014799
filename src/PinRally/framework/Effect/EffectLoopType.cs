namespace PinRally;

/// <summary>How an effect's lifetime is judged: NONE (a looping system means 999 s), LOOP (never released by itself), ONESHOT.</summary>
public enum EffectLoopType { NONE = 0, LOOP = 1, ONESHOT = 2 }
