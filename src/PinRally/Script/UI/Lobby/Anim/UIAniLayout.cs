/*
 * Connects layout element names to the components they create. Register hands UILayoutLoader one
 * callback per element name; a callback adds its component and, where the element has settings,
 * copies attributes into fields. The at function looks an attribute up by name and gives null when
 * there is none. Bool, Num and Vec turn that text into values; callers mostly pass the field's
 * present value as the default, so a missing attribute leaves the component's own setting in
 * place.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The layout elements of the interface tweens ("AniBounce", "AniMove", "AniRotation", "AniScale",
/// "AniSpring", "FxRotate", "DragScrollViewCustom") and of the turning decoration ("AutoRotate"), and how their
/// attributes are read.
/// </summary>
public static class UIAniLayout
{
    private static bool s_registered;

    public static void Register()
    {
        // The flag makes a second call do nothing, so each callback is registered once.
        if (s_registered) return;
        s_registered = true;
        UILayoutLoader.RegisterComponent("AniBounce", (go, at) =>
        {
            var a = go.AddComponent<UIAni_Bounce>();
            UIAni_Base.ReadBase(a, at);
            a.changeScale = Vec(at, "to", a.changeScale);
        });
        UILayoutLoader.RegisterComponent("AniMove", (go, at) =>
        {
            var a = go.AddComponent<UIAni_Move>();
            UIAni_Base.ReadBase(a, at);
            a.DestPos = Vec(at, "to", a.DestPos);
            a.isBackward = Bool(at, "backward", a.isBackward);
        });
        UILayoutLoader.RegisterComponent("AniRotation", (go, at) =>
        {
            var a = go.AddComponent<UIAni_Rotation>();
            UIAni_Base.ReadBase(a, at);
            a.changeRotation = Vec(at, "to", a.changeRotation);
        });
        UILayoutLoader.RegisterComponent("AniScale", (go, at) =>
        {
            var a = go.AddComponent<UIAni_Scale>();
            UIAni_Base.ReadBase(a, at);
            a.changeScale = Vec(at, "to", a.changeScale);
        });
        UILayoutLoader.RegisterComponent("AniSpring", (go, at) =>
        {
            var a = go.AddComponent<UIAni_Spring>();
            UIAni_Base.ReadBase(a, at);
            // The spring ends on the object's own place, so its layout gives where it starts and
            // no "to".
            a.StartPos = Vec(at, "from", a.StartPos);
        });
        UILayoutLoader.RegisterComponent("FxRotate", (go, at) =>
        {
            var a = go.AddComponent<UI_Fx_Rotate>();
            a.speed = Num(at, "speed", a.speed);
        });
        UILayoutLoader.RegisterComponent("DragScrollViewCustom", (go, _) => go.AddComponent<UIDragScrollViewCustom>());
        // A decoration that keeps turning: degrees per frame about each axis, in its own space or the world's.
        UILayoutLoader.RegisterComponent("AutoRotate", (go, at) =>
        {
            var a = go.AddComponent<AutoRotate>();
            // Vec's rule for a single number holds here too: "2" turns about all three axes, "0,2"
            // only about Y.
            var turn = Vec(at, "turn", Vector3.Zero);
            (a.xForceDirection, a.yForceDirection, a.zForceDirection) = (turn.X, turn.Y, turn.Z);
            a.speedMultiplier = Num(at, "speed", a.speedMultiplier);
            a.worldPivote = Bool(at, "world", a.worldPivote);
        });
    }

    /// <summary>
    /// Text that is present but neither "true" nor "1" gives false even when def is true; case
    /// counts, so "True" is false too.
    /// </summary>
    public static bool Bool(Func<string, string?> at, string name, bool def) => at(name) is { } s ? s == "true" || s == "1" : def;

    /// <summary>
    /// The invariant culture keeps "0.5" readable on a machine whose own decimal mark is a comma;
    /// unreadable text gives def.
    /// </summary>
    public static float Num(Func<string, string?> at, string name, float def) =>
        at(name) is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : def;

    /// <summary>"x,y,z" (a missing z is 0; one number is used for all three).</summary>
    public static Vector3 Vec(Func<string, string?> at, string name, Vector3 def)
    {
        if (at(name) is not { } s) return def;
        // "2" gives (2,2,2), "1,2" gives (1,2,0) and "1,2,3,4" gives (1,2,3), while "1,x" gives
        // def as a whole and not a mix of both.
        var parts = s.Split(',', StringSplitOptions.TrimEntries);
        var v = new float[3];
        for (int i = 0; i < parts.Length && i < 3; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return def;
        if (parts.Length == 1) v[1] = v[2] = v[0];
        return new Vector3(v[0], v[1], v[2]);
    }
}
