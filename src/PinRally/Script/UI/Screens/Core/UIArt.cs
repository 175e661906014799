/*
 * Draws interface sprites in code from nothing but their names. Register hands Paint to
 * SpriteLibrary as a rule; Paint then tries exact names, prefixes and finally the words
 * PaintByKind looks for, and the first match wins. Plain panels come from
 * SpriteLibrary.RoundedPanel, while the other painters open a SpritePainter canvas, fill shapes
 * from back to front and finish with ToSprite, so the order of fills is the layering. Canvas y
 * grows downwards, yet arc angles run with 90 at the top. The state held here is the registration
 * flag and the colour tables, so a name gives the same picture each time.
 */
using System.Numerics;
using PinRally.Engine.UI;
using static PinRally.Engine.UI.SpritePainter;

namespace PinRally;

/// <summary>
/// The game's interface pictures, painted at start by name: rounded panels and buttons, icons by kind (gold,
/// gems, stamina, balls, gloves, boots, boxes), grade frames and badges, the gauge parts and the match buttons.
/// </summary>
public static class UIArt
{
    /// <summary>
    /// Set by the first Register call and not cleared here; it keeps Paint from being added to
    /// SpriteLibrary a second time.
    /// </summary>
    private static bool s_registered;

    /// <summary>
    /// Can be called repeatedly: the asset path is registered on each call, while the guard below
    /// lets the painting rule through once. Until it has run, SpriteLibrary has no rule from this
    /// class to turn a name into a picture.
    /// </summary>
    public static void Register()
    {
        SpriteLibrary.RegisterAssetPath();
        if (s_registered) return;
        s_registered = true;
        SpriteLibrary.AddRule(Paint);
    }

    /// <summary>
    /// Shared inks. Shadow is black at 35% opacity, so whatever was filled beneath it still shows
    /// through.
    /// </summary>
    private static readonly Vector4 White = Rgb(0xFFFFFF), Shadow = Rgb(0x000000, 0.35f);

    /// <summary>The picture for a name, or none for a name the game never uses.</summary>
    public static Sprite? Paint(string n)
    {
        // Exact names first.
        switch (n)
        {
            case "bnt_disable": return SpriteLibrary.RoundedPanel(n, Rgb(0x9A9A9A), Rgb(0x6E6E6E), 22f, Rgb(0x4A4A4A));
            // The numbered faces: 04 the go-ahead green (upgrade, change), 07 the plain yellow (equip), 06 the advert blue.
            case "btn_04": return SpriteLibrary.RoundedPanel(n, Rgb(0x6BD66B), Rgb(0x2E9E3E), 22f, Rgb(0x5A3A00, 0.55f));
            case "btn_07": return SpriteLibrary.RoundedPanel(n, Rgb(0xFFC93C), Rgb(0xF08C00), 22f, Rgb(0x5A3A00, 0.55f));
            case "popup_common_button_06": return SpriteLibrary.RoundedPanel(n, Rgb(0x4FA3FF), Rgb(0x1F66D1), 22f, Rgb(0x5A3A00, 0.55f));
            // Both advert names give the same camera picture as "icon_video".
            case "icon_free_ad02" or "icon_free_ad021": return Video(n);
            case "ui_white": return SpriteLibrary.RoundedPanel(n, White, White, 4f);
            // The dim is painted opaque white, so any tint or transparency has to come from
            // whoever shows it; Sight_Cover, by contrast, carries its own 0.82 opacity.
            case "ui_dim": return Solid(n, White);
            // The rival's sight-cover item: a smoky veil over the far lane.
            case "Sight_Cover": return Solid(n, Rgb(0x1A1F2B, 0.82f));
            case "ui_circle": return SmoothCircle(n);
            case "icon_video": return Video(n);
            case "Window_BallTrackCover_Player": return TrackCover(n, Rgb(0x2E6BD6), Rgb(0x173D87));
            case "Window_BallTrackCover_Enemy": return TrackCover(n, Rgb(0xD6452E), Rgb(0x87231A));
            // Gauge_Arc and Gauge_Full are drawn on the same canvas size, centre and radius, so
            // one can lie exactly over the other.
            case "Gauge_Arc": return GaugeArc(n);
            case "Gauge_Needle": return Needle(n);
            case "Gauge_Full": return GaugeFull(n);
            case "Power_Band_01": return PowerBand(n, 1, Rgb(0x4CD964));
            case "Power_Band_02": return PowerBand(n, 2, Rgb(0xFFCC00));
            case "Power_Band_03": return PowerBand(n, 3, Rgb(0xFF3B30));
            case "Angle_Marker": return AngleMarker(n);
            case "Timer_Ring": return TimerRing(n);
            case "Spinner": return SpinnerArt(n);
            case "Drag_Hand": return Hand(n);
            case "Aim_Guide": return AimGuide(n);
            case "fx_perfect": return Glow(n, Rgb(0xFFE45C));
            // For the four throw buttons, "S" is the straight arrow and "h" the bending one; the
            // plain name is the selected look and the "_01" name the unselected look.
            case "ingame_btn_S": return ThrowButton(n, false, true);
            case "ingame_btn_S_01": return ThrowButton(n, false, false);
            case "ingame_btn_h": return ThrowButton(n, true, true);
            case "ingame_btn_h_01": return ThrowButton(n, true, false);
            // The last argument is a method that fits the Glyph delegate; RoundIcon calls it to
            // draw the symbol on the finished disc.
            case "ingame_btn_change": return RoundIcon(n, Rgb(0x3A7BD5), Rgb(0x1F4E99), Ball);
            case "ingame_btn_item": return RoundIcon(n, Rgb(0x8E44AD), Rgb(0x5B2C6F), Star);
            case "ingame_btn_option": return RoundIcon(n, Rgb(0x4A5568), Rgb(0x2D3748), Pause);
            case "ingame_btn_info": return RoundIcon(n, Rgb(0x2F855A), Rgb(0x1C4532), Bars);
            case "pin_white": return PinIcon(n, Rgb(0xFFFFFF));
            case "pin_yellow": return PinIcon(n, Rgb(0xFFD60A));
            case "pin_red": return PinIcon(n, Rgb(0xFF453A));
            case "result_bad": return Badge(n, Rgb(0x8E8E93), "bad");
            case "result_nice": return Badge(n, Rgb(0x34C759), "nice");
            case "result_perfect": return Badge(n, Rgb(0xFFCC00), "perfect");
            case "text_clear": return Badge(n, Rgb(0xFFB300), "clear");
            case "text_fail": return Badge(n, Rgb(0x7C8594), "fail");
            case "text_victory": return Badge(n, Rgb(0x34C759), "victory");
            case "rewardcard_ad": return CardBack(n, Rgb(0x3E8EF7), Rgb(0x1F4E99), true);
            case "rewardcard_free": return CardBack(n, Rgb(0xFFC93C), Rgb(0xF08C00), false);
            case "Light_Rotate": return Rays(n, Rgb(0xFFE45C));
            case "icon_trophy": return Trophy(n);
            case "icon_lock": return Padlock(n);
            // The one-argument PinIcon is a separate, larger drawing (64 by 96) and white only;
            // pin_white, pin_yellow and pin_red use the 36 by 52 one that takes a colour.
            case "icon_pin": return PinIcon(n);
            case "event_icon_strike": return PinIcon(n);
            case "icon_clear": return ClearMark(n);
            // Needs its exact entry: by its "bg" alone PaintByKind would make it the cream panel.
            case "Rank_bg_01": return SpriteLibrary.RoundedPanel(n, Rgb(0x3E8EF7), Rgb(0x2461C9), 20f, Rgb(0xFFE27A));
            case "Rank_Medal_01": return Medal(n, Rgb(0xFFD54F), Rgb(0xC98A00));
            case "Rank_Medal_02": return Medal(n, Rgb(0xE5E7EB), Rgb(0x8A94A6));
            case "Rank_Medal_03": return Medal(n, Rgb(0xE0A27A), Rgb(0x9A5B2E));
            // The added word steers Box's colour choice, since "mission_icon_01" itself holds none
            // of the words Box looks for. The lengthened name is also the one passed on to
            // ToSprite.
            case "mission_icon_01": return Box(n + "_silver");
            case "mission_icon_02": return Box(n + "_diamond");
        }
        // Cuts the five characters of "ball_" and looks up the rest: "ball_red" finds "red". A
        // ball name missing from the table is not refused; it carries on down the rules and can
        // end in PaintByKind.
        if (n.StartsWith("ball_", StringComparison.Ordinal) && BallColours.TryGetValue(n[5..], out var bc)) return ColouredBall(n, Rgb(bc.Top), Rgb(bc.Bottom), null);
        if (n.StartsWith("skin_", StringComparison.Ordinal)) return SkinBall(n);
        if (n.StartsWith("item_active", StringComparison.Ordinal)) return ActiveItem(n);
        if (n.StartsWith("trail_icon", StringComparison.Ordinal)) return Trail(n);
        if (n.StartsWith("event_banner", StringComparison.Ordinal)) return SpriteLibrary.RoundedPanel(n, Rgb(0xFF7A45), Rgb(0xC2185B), 20f, Rgb(0x5B0E2D));
        // Reached because "pieces" is not a key of BallColours; adding such a key would make the
        // earlier ball rule take this name.
        if (n == "ball_pieces") return Pieces(n);
        // Grade badges, grade frames and the greyed face are asked for under more than one spelling of their case.
        if (n.StartsWith("Equipment_Grade_", StringComparison.OrdinalIgnoreCase) && int.TryParse(n[16..], out int grade)) return GradeBadge(n, grade);
        // Has to come before PaintByKind, where the "box" in "item_box_green" would turn a grade
        // frame into a chest.
        if (n.StartsWith("item_box", StringComparison.OrdinalIgnoreCase)) return GradeFrame(n);
        // Catches other casings of the name, such as "Bnt_Disable"; the exact spelling was
        // answered in the switch. The colours match that entry, so change both together.
        if (n.Equals("bnt_disable", StringComparison.OrdinalIgnoreCase)) return SpriteLibrary.RoundedPanel(n, Rgb(0x9A9A9A), Rgb(0x6E6E6E), 22f, Rgb(0x4A4A4A));
        // A tab name ending in "_1" gets the blue face, and any other ending gets the grey one.
        if (n.StartsWith("item_tab_but", StringComparison.Ordinal)) return n.EndsWith("_1", StringComparison.Ordinal)
            ? SpriteLibrary.RoundedPanel(n, Rgb(0x4FA3FF), Rgb(0x1F66D1), 22f, Rgb(0x5A3A00, 0.55f))
            : SpriteLibrary.RoundedPanel(n, Rgb(0xB8BEC8), Rgb(0x7C8594), 22f, Rgb(0x5A3A00, 0.55f));
        if (n.StartsWith("profile_", StringComparison.Ordinal) || n == "pvp_profile_img_00") return Avatar(n);
        // The alley cards' pictures: a world's lane ("stage_thumb_NN") and its rack ("pin_thumb_NN").
        if (n.StartsWith("Stage_Lobby_", StringComparison.Ordinal) || n.StartsWith("stage_thumb_", StringComparison.Ordinal)) return StagePicture(n);
        // A rack thumbnail is the same white pin whatever number follows the prefix.
        if (n.StartsWith("pin_thumb_", StringComparison.Ordinal)) return PinIcon(n);
        // Last resort, so a name that fits no family there leaves Paint with null.
        return PaintByKind(n);
    }

    /// <summary>
    /// The families told apart by a word in the name: money, gems, stamina, gear, boxes, buttons and panels. A
    /// box comes before money, so "box_gold" is a chest and not a coin.
    /// </summary>
    public static Sprite? PaintByKind(string n)
    {
        // Words are looked for in lower case, so casing does not matter to these tests; the
        // painters still receive the name as it was given.
        string low = n.ToLowerInvariant();
        if (low.Contains("box")) return Box(n);
        // Money is tested before balls and buttons, so a name such as "btn_gold" yields a coin and
        // not a button face. Moving a test up or down changes which family takes a name holding
        // two of the words.
        if (low.Contains("gold") || low.Contains("coin")) return Coin(n);
        if (low.Contains("gem") || low.Contains("jewel")) return Gem(n);
        // "main_icon_ball" is picked out here because the "_ball" test further down would
        // otherwise make it a bowling ball.
        if (low.Contains("stamina") || n == "main_icon_ball") return Stamina(n);
        if (low.Contains("glove")) return Glove(n);
        if (low.Contains("boots") || low.Contains("shoe")) return Boots(n);
        if (low.StartsWith("ball") || low.Contains("_ball")) return BallIcon(n);
        // Tested before the panels, so "popup_button" becomes a button even though it also
        // contains "popup".
        if (low.Contains("btn") || low.Contains("button"))
        {
            // Yellow is the face for a button whose name holds no colour word; of several colour
            // words the first one tested wins, so "btn_blue_red" is blue.
            Vector4 a = Rgb(0xFFC93C), b = Rgb(0xF08C00);
            if (low.Contains("blue")) { a = Rgb(0x4FA3FF); b = Rgb(0x1F66D1); }
            else if (low.Contains("green")) { a = Rgb(0x6BD66B); b = Rgb(0x2E9E3E); }
            else if (low.Contains("red")) { a = Rgb(0xFF6B5E); b = Rgb(0xC8302A); }
            else if (low.Contains("grey") || low.Contains("gray")) { a = Rgb(0xB8BEC8); b = Rgb(0x7C8594); }
            return SpriteLibrary.RoundedPanel(n, a, b, 22f, Rgb(0x5A3A00, 0.55f));
        }
        if (low.Contains("window") || low.Contains("popup") || low.Contains("panel") || low.Contains("bg") || low.Contains("frame"))
        {
            // "dark" is checked before "title", so a name with both gets the dark panel; with
            // neither it gets the cream one.
            if (low.Contains("dark")) return SpriteLibrary.RoundedPanel(n, Rgb(0x243447, 0.94f), Rgb(0x16202C, 0.94f), 20f, Rgb(0x0B1118, 0.9f));
            if (low.Contains("title")) return SpriteLibrary.RoundedPanel(n, Rgb(0x3E8EF7), Rgb(0x2461C9), 20f);
            return SpriteLibrary.RoundedPanel(n, Rgb(0xFDFBF6), Rgb(0xE9E2D0), 24f, Rgb(0x8A6D3B, 0.8f));
        }
        // No family matched: null tells the caller there is no picture for this name.
        return null;
    }

    /// <summary>The same number for a name in every run (pictures must not change between runs).</summary>
    private static int StableHash(string s)
    {
        // Overflow is meant to wrap here, so a long name cannot throw even in a build that checks
        // arithmetic.
        unchecked
        {
            // string.GetHashCode differs between runs on modern .NET, so the hash is worked out by
            // hand. For "a" it is 17 * 31 + 97 = 624.
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            // Clears the sign bit, so callers can use the result with % as an array index without
            // getting a negative one.
            return h & 0x7FFFFFFF;
        }
    }

    /// <summary>
    /// Top and bottom colours by the part of the name after "ball_", matched with exact case. An
    /// entry also shields its name from PaintByKind: without "gold" here, "ball_gold" would come
    /// out as a coin. "normal", "small" and "logo" repeat the blue, purple and green pairs.
    /// </summary>
    private static readonly Dictionary<string, (uint Top, uint Bottom)> BallColours = new(StringComparer.Ordinal)
    {
        ["amber"] = (0xFFC24D, 0xB86E00), ["black"] = (0x4A4A55, 0x101014), ["blue"] = (0x4F8BFF, 0x1B3F99),
        ["crimson"] = (0xE0344F, 0x7A0C1F), ["gold"] = (0xFFE27A, 0xC08A00), ["green"] = (0x4CD964, 0x1E7A32),
        ["lime"] = (0xC6F25A, 0x6E9E10), ["navy"] = (0x3552A8, 0x111E4F), ["orange"] = (0xFFA24D, 0xC2520A),
        ["pink"] = (0xFF8FC7, 0xC23B7E), ["purple"] = (0xA77BFF, 0x4B1F9E), ["red"] = (0xFF5A5A, 0x9E1F1F),
        ["silver"] = (0xE5E7EB, 0x7C8594), ["teal"] = (0x4FD1C5, 0x17756C), ["white"] = (0xFFFFFF, 0xC9CED6),
        ["yellow"] = (0xFFF06A, 0xC7A500), ["normal"] = (0x4F8BFF, 0x1B3F99), ["small"] = (0xA77BFF, 0x4B1F9E),
        ["logo"] = (0x4CD964, 0x1E7A32),
    };

    /// <summary>
    /// Ball skins by the part of the name after "skin_": A is the body and B the stripes.
    /// </summary>
    private static readonly Dictionary<string, (uint A, uint B)> SkinColours = new(StringComparer.Ordinal)
    {
        ["zebra"] = (0xFFFFFF, 0x111111), ["thunder"] = (0x2B2B6B, 0xFFE45C), ["ocean"] = (0x1E88E5, 0x80DEEA),
        ["neon"] = (0x39FF14, 0xFF2FD0), ["marble"] = (0xE0E0E0, 0x8D8D8D), ["lava"] = (0x3A0A00, 0xFF5A1F),
        ["galaxy"] = (0x1A0B3D, 0xB388FF), ["frost"] = (0xB3E5FC, 0xFFFFFF), ["flame"] = (0xFF6D00, 0xFFD54F),
        ["crystal"] = (0x80DEEA, 0xE1F5FE), ["candy"] = (0xFF80AB, 0xFFFFFF), ["camo"] = (0x556B2F, 0xA1887F),
    };

    /// <summary>
    /// Paints a ball with a top-to-bottom gradient; a null stripe leaves it plain. Stripes go on
    /// after the body and before the finger holes and the highlight, so they cannot cover either.
    /// </summary>
    private static Sprite ColouredBall(string n, Vector4 top, Vector4 bottom, Vector4? stripe)
    {
        var p = new SpritePainter(96, 96);
        // The shadow disc sits three units lower than the ball, so only a thin crescent of it
        // shows under the lower rim.
        p.Fill(Circle(48, 50, 42), Shadow);
        p.Fill(Circle(48, 47, 42), Vertical(top, bottom));
        if (stripe is { } s)
            for (int i = -2; i <= 2; i++)
            {
                // Five slanted bands, 18 units apart: the first runs from (-26, 90) to (24, 4),
                // the last from (46, 90) to (96, 4). They overshoot the ball on purpose of
                // coverage and are trimmed by the next fill.
                var band = Segment(new Vector2(10 + i * 18, 90), new Vector2(60 + i * 18, 4), 8);
                // A shape gives a negative value inside and a positive one outside, so the larger
                // of two values is their overlap. This keeps the band within a disc of radius 40,
                // two units short of the ball's edge.
                p.Fill(q => MathF.Max(band(q), Circle(48, 47, 40)(q)), s);
            }
        foreach (var (dx, dy) in new[] { (-10f, -16f), (8f, -18f), (-2f, -2f) }) p.Fill(Circle(48 + dx, 47 + dy, 6), Rgb(0x0D1526));
        p.Fill(Circle(32, 30, 9), Rgb(0xFFFFFF, 0.35f));
        return p.ToSprite(n);
    }

    /// <summary>
    /// Expects a name that starts with "skin_", as Paint has checked, because five characters are
    /// cut off unseen.
    /// </summary>
    private static Sprite SkinBall(string n)
    {
        // An unlisted skin still gets a picture: a violet ball with white stripes.
        var (a, b) = SkinColours.TryGetValue(n[5..], out var c) ? c : (0x9B6BFFu, 0xFFFFFFu);
        // The lower colour is the body colour moved 35% towards black, so the table needs no third
        // value.
        return ColouredBall(n, Rgb(a), Vector4.Lerp(Rgb(a), Rgb(0x000000), 0.35f), Rgb(b, 0.85f));
    }

    /// <summary>
    /// A match item's icon, by its kind (the sprite name's number): each kind has its own picture as well as
    /// its own colour, so the items can be told apart in the quick slot and on the shelf at a glance.
    /// </summary>
    private static Sprite ActiveItem(string n)
    {
        // Only the last character is read, so a name ending in "12" counts as kind 2; with no
        // digit at the end the kind is 0.
        int k = n.Length > 0 && char.IsDigit(n[^1]) ? n[^1] - '0' : 0;
        uint[] cols = { 0x8E44AD, 0xE67E22, 0x16A085, 0x2980B9, 0xC0392B, 0x27AE60, 0xD35400, 0x7F8C8D, 0xF1C40F, 0x2C3E50 };
        // char.IsDigit also accepts digits of other scripts, which would put k far above 9; the
        // remainder keeps the index inside the ten colours.
        Vector4 c = Rgb(cols[k % cols.Length]);
        // Kind 0 and anything outside 1 to 9 fall back to the star.
        Glyph glyph = k switch
        {
            1 => ShrinkGlyph,
            2 => GrowGlyph,
            3 => ShieldGlyph,
            4 => FogGlyph,
            5 => MirrorGlyph,
            6 => CrateGlyph,
            7 => TwinGlyph,
            8 => LockGlyph,
            9 => JitterGlyph,
            _ => Star,
        };
        return RoundIcon(n, Vector4.Lerp(c, White, 0.25f), c, glyph);
    }

    /// <summary>
    /// Fills a triangle whose point is at tip and whose base lies size units behind it, 0.7 * size
    /// to either side. With tip (0, 0), dir (1, 0) and size 10 the base corners are (-10, 7) and
    /// (-10, -7). The length of dir does not matter, but it must not be zero, as a zero vector
    /// cannot be normalised.
    /// </summary>
    private static void ArrowHead(SpritePainter p, Vector2 tip, Vector2 dir, float size, Vector4 ink)
    {
        var d = Vector2.Normalize(dir);
        var side = new Vector2(-d.Y, d.X);
        p.Fill(Polygon(tip, tip - d * size + side * size * 0.7f, tip - d * size - side * size * 0.7f), ink);
    }

    /// <summary>A small ball with arrows pointing in at it.</summary>
    private static void ShrinkGlyph(SpritePainter p, float cx, float cy, float r)
    {
        p.Fill(Circle(cx, cy, r * 0.38f), White);
        foreach (var d in new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(-1, -1) })
        {
            var u = Vector2.Normalize(d);
            var c = new Vector2(cx, cy);
            // Shaft first, then a head that overlaps it. At r = 22 the shaft spans 15.4 to 23.1
            // units from the centre and the head 11.4 to 19.4, which leaves about 3 units clear of
            // the small ball's 8.4 radius.
            p.Fill(Segment(c + u * r * 1.05f, c + u * r * 0.7f, 4), White);
            ArrowHead(p, c + u * r * 0.52f, -u, 8, White);
        }
    }

    /// <summary>A big ball with arrows pointing out of it.</summary>
    private static void GrowGlyph(SpritePainter p, float cx, float cy, float r)
    {
        p.Fill(Circle(cx, cy, r * 0.62f), White);
        foreach (var d in new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(1, -1), new Vector2(-1, -1) })
        {
            var u = Vector2.Normalize(d);
            // At r = 22 the head runs from 17.3 to 25.3 units out, clear of the ball's 13.6 and
            // well inside the 39-unit disc RoundIcon draws.
            ArrowHead(p, new Vector2(cx, cy) + u * r * 1.15f, u, 8, White);
        }
    }

    /// <summary>
    /// One six-cornered outline given in order round the edge; its proportions hang on r, so it
    /// scales with the icon.
    /// </summary>
    private static void ShieldGlyph(SpritePainter p, float cx, float cy, float r) =>
        p.Fill(Polygon(new Vector2(cx - r * 0.8f, cy - r * 0.8f), new Vector2(cx, cy - r), new Vector2(cx + r * 0.8f, cy - r * 0.8f),
            new Vector2(cx + r * 0.7f, cy + r * 0.2f), new Vector2(cx, cy + r), new Vector2(cx - r * 0.7f, cy + r * 0.2f)), White);

    /// <summary>
    /// Three puffs and a flat base overlap in the same opaque white, so they merge into one cloud
    /// with no seams.
    /// </summary>
    private static void FogGlyph(SpritePainter p, float cx, float cy, float r)
    {
        p.Fill(Circle(cx - r * 0.45f, cy + r * 0.1f, r * 0.42f), White);
        p.Fill(Circle(cx + r * 0.1f, cy - r * 0.2f, r * 0.55f), White);
        p.Fill(Circle(cx + r * 0.6f, cy + r * 0.15f, r * 0.38f), White);
        p.Fill(RoundRect(cx - r * 0.85f, cy + r * 0.1f, cx + r * 0.95f, cy + r * 0.5f, 6), White);
    }

    /// <summary>Two arrows pointing apart: the aim turned round.</summary>
    private static void MirrorGlyph(SpritePainter p, float cx, float cy, float r)
    {
        p.Fill(Segment(new Vector2(cx - r * 0.55f, cy - r * 0.35f), new Vector2(cx + r * 0.8f, cy - r * 0.35f), 5), White);
        // The head's base falls 10 units behind its tip, at cx - 10.9 for r = 22, while the shaft
        // begins at cx - 12.1; that small overlap keeps the arrow in one piece.
        ArrowHead(p, new Vector2(cx - r * 0.95f, cy - r * 0.35f), new Vector2(-1, 0), 10, White);
        p.Fill(Segment(new Vector2(cx - r * 0.8f, cy + r * 0.35f), new Vector2(cx + r * 0.55f, cy + r * 0.35f), 5), White);
        ArrowHead(p, new Vector2(cx + r * 0.95f, cy + r * 0.35f), new Vector2(1, 0), 10, White);
    }

    /// <summary>
    /// Uses its own wood browns where most of the item glyphs use white; the two crossing braces
    /// are filled after the box so that they lie on it.
    /// </summary>
    private static void CrateGlyph(SpritePainter p, float cx, float cy, float r)
    {
        p.Fill(RoundRect(cx - r * 0.75f, cy - r * 0.75f, cx + r * 0.75f, cy + r * 0.75f, 3), Rgb(0xC98A3C));
        p.Fill(Segment(new Vector2(cx - r * 0.6f, cy - r * 0.6f), new Vector2(cx + r * 0.6f, cy + r * 0.6f), 4), Rgb(0x7A4E1D));
        p.Fill(Segment(new Vector2(cx + r * 0.6f, cy - r * 0.6f), new Vector2(cx - r * 0.6f, cy + r * 0.6f), 4), Rgb(0x7A4E1D));
    }

    /// <summary>
    /// Two of the balls used for the change-ball button, drawn at 0.55 of the radius; the second is
    /// filled later and so sits in front.
    /// </summary>
    private static void TwinGlyph(SpritePainter p, float cx, float cy, float r)
    {
        Ball(p, cx - r * 0.45f, cy + r * 0.1f, r * 0.55f);
        Ball(p, cx + r * 0.5f, cy - r * 0.15f, r * 0.55f);
    }

    private static void LockGlyph(SpritePainter p, float cx, float cy, float r)
    {
        // The upper half circle of the shackle. The two straight legs carry its ends down past the
        // top edge of the body, so no gap opens between them.
        p.Fill(Arc(cx, cy - r * 0.15f, r * 0.45f, 6, 0, 180), White);
        p.Fill(Segment(new Vector2(cx - r * 0.45f, cy - r * 0.15f), new Vector2(cx - r * 0.45f, cy + r * 0.1f), 6), White);
        p.Fill(Segment(new Vector2(cx + r * 0.45f, cy - r * 0.15f), new Vector2(cx + r * 0.45f, cy + r * 0.1f), 6), White);
        p.Fill(RoundRect(cx - r * 0.7f, cy + r * 0.05f, cx + r * 0.7f, cy + r * 0.9f, 4), White);
        // The keyhole must be filled after the body, which would otherwise cover it.
        p.Fill(Circle(cx, cy + r * 0.45f, r * 0.14f), Rgb(0x2C3E50));
    }

    /// <summary>A needle swinging fast: a zigzag.</summary>
    private static void JitterGlyph(SpritePainter p, float cx, float cy, float r)
    {
        var pts = new[] { new Vector2(cx - r, cy), new Vector2(cx - r * 0.5f, cy - r * 0.6f), new Vector2(cx, cy + r * 0.6f),
            new Vector2(cx + r * 0.5f, cy - r * 0.6f), new Vector2(cx + r, cy) };
        // Five points make four strokes, hence the stop at i + 1; neighbouring strokes share an
        // end point, so the zigzag is unbroken.
        for (int i = 0; i + 1 < pts.Length; i++) p.Fill(Segment(pts[i], pts[i + 1], 6), White);
    }

    private static Sprite Trail(string n)
    {
        var p = new SpritePainter(96, 96);
        // Each streak up is 14 units higher, one unit thinner and fainter: the lowest is 8 wide at
        // 0.9 opacity, the topmost 5 wide at 0.45.
        for (int i = 0; i < 4; i++) p.Fill(Segment(new Vector2(12 + i * 6, 70 - i * 14), new Vector2(60 + i * 4, 70 - i * 14), 8 - i), Rgb(0x7DD3FC, 0.9f - i * 0.15f));
        // Filled last, so the ball covers the right-hand ends of the streaks it meets.
        p.Fill(Circle(70, 40, 18), Vertical(Rgb(0x4F8BFF), Rgb(0x1B3F99)));
        return p.ToSprite(n);
    }

    private static Sprite Pieces(string n)
    {
        var p = new SpritePainter(96, 96);
        // The same two blues as the "blue" ball, shared by the three shards so that they read as
        // pieces of one ball.
        var c = Vertical(Rgb(0x4F8BFF), Rgb(0x1B3F99));
        p.Fill(Polygon(new Vector2(20, 30), new Vector2(46, 18), new Vector2(40, 50), new Vector2(16, 58)), c);
        p.Fill(Polygon(new Vector2(54, 20), new Vector2(80, 34), new Vector2(72, 62), new Vector2(50, 46)), c);
        p.Fill(Polygon(new Vector2(26, 66), new Vector2(52, 56), new Vector2(66, 80), new Vector2(34, 84)), c);
        return p.ToSprite(n);
    }

    // ---- painters ----

    private static Sprite Solid(string n, Vector4 c)
    {
        var p = new SpritePainter(8, 8);
        // A shape that answers -1 at each point is inside everywhere, so the whole canvas is
        // filled with no soft edge. Eight by eight is enough for a single colour.
        p.Fill(_ => -1f, c);
        return p.ToSprite(n);
    }

    /// <summary>
    /// A symbol drawn onto a canvas that someone else owns, centred at (cx, cy) and sized by r. An
    /// implementation only fills; the caller makes the sprite, which is why one glyph can serve
    /// several pictures.
    /// </summary>
    private delegate void Glyph(SpritePainter p, float cx, float cy, float r);

    /// <summary>
    /// Shadow, near-white rim, coloured face, then the glyph. The rim shows 5 units wide because
    /// the face has radius 39 against 44.
    /// </summary>
    private static Sprite RoundIcon(string n, Vector4 top, Vector4 bottom, Glyph glyph)
    {
        var p = new SpritePainter(96, 96);
        p.Fill(Circle(48, 50, 44), Shadow);
        p.Fill(Circle(48, 47, 44), Rgb(0xFFFFFF, 0.95f));
        p.Fill(Circle(48, 47, 39), Vertical(top, bottom));
        // Centred on the disc at (48, 47) and not on the canvas centre, since the disc is raised
        // to leave room for its shadow.
        glyph(p, 48, 47, 22);
        return p.ToSprite(n);
    }

    private static void Ball(SpritePainter p, float cx, float cy, float r)
    {
        p.Fill(Circle(cx, cy, r), White);
        // The holes have a fixed size and fixed offsets that do not follow r; only the white disc
        // scales.
        foreach (var (dx, dy) in new[] { (-6f, -8f), (5f, -9f), (-1f, 1f) }) p.Fill(Circle(cx + dx, cy + dy, 3.5f), Rgb(0x1F4E99));
    }

    private static void Star(SpritePainter p, float cx, float cy, float r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between the full radius and 0.45 of it. The
            // first angle points straight up because y grows downwards: at centre (32, 32) with r
            // = 20 the first corner is (32, 12) and the next lies 9 units out.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f, rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        p.Fill(Polygon(pts), Rgb(0xFFE066));
    }

    private static void Pause(SpritePainter p, float cx, float cy, float r)
    {
        // The bars mirror each other about cx, from 0.15r to 0.6r; at r = 22 each is 9.9 wide with
        // a gap of 6.6.
        p.Fill(RoundRect(cx - r * 0.6f, cy - r * 0.7f, cx - r * 0.15f, cy + r * 0.7f, 3), White);
        p.Fill(RoundRect(cx + r * 0.15f, cy - r * 0.7f, cx + r * 0.6f, cy + r * 0.7f, 3), White);
    }

    private static void Bars(SpritePainter p, float cx, float cy, float r)
    {
        // Bars a quarter of r thick start every half r, so bar and gap are equal: 5.5 units each
        // at r = 22.
        for (int i = 0; i < 3; i++) p.Fill(RoundRect(cx - r * 0.7f, cy - r * 0.6f + i * r * 0.5f, cx + r * 0.7f, cy - r * 0.35f + i * r * 0.5f, 2), White);
    }

    private static Sprite ThrowButton(string n, bool curve, bool selected)
    {
        var p = new SpritePainter(128, 128);
        // Selection changes only colours (face, rim and ink); the shapes are the same, so
        // switching sprites does not make the button jump.
        Vector4 top = selected ? Rgb(0xFFB627) : Rgb(0x51606F), bottom = selected ? Rgb(0xF07800) : Rgb(0x2F3A45);
        p.Fill(Circle(64, 67, 58), Shadow);
        p.Fill(Circle(64, 63, 58), selected ? Rgb(0xFFF3C4) : Rgb(0xA0AEC0));
        p.Fill(Circle(64, 63, 52), Vertical(top, bottom));
        Vector4 ink = selected ? White : Rgb(0xD5DCE4);
        if (!curve)
        {
            // The shaft ends at y = 44, inside the head whose base is at y = 50, so the two join
            // without a seam.
            p.Fill(Segment(new Vector2(64, 94), new Vector2(64, 44), 10), ink);
            p.Fill(Polygon(new Vector2(64, 26), new Vector2(84, 50), new Vector2(44, 50)), ink);
        }
        else
        {
            // A bending path: a quarter arc with its arrow head.
            p.Fill(Arc(86, 90, 40, 10, 100, 180), ink);
            // The arc stops at 100 degrees, near (79, 51), which lies inside this triangle, so the
            // head covers the blunt end.
            p.Fill(Polygon(new Vector2(80, 30), new Vector2(96, 56), new Vector2(66, 52)), ink);
        }
        return p.ToSprite(n);
    }

    private static Sprite Coin(string n)
    {
        var p = new SpritePainter(96, 96);
        // A solid dark disc four units lower stands for the coin's edge, where the balls have a
        // translucent shadow.
        p.Fill(Circle(48, 51, 42), Rgb(0xA86B00));
        p.Fill(Circle(48, 47, 42), Vertical(Rgb(0xFFE27A), Rgb(0xF2A900)));
        p.Fill(Ring(48, 47, 31, 4), Rgb(0xC98500));
        p.Fill(RoundRect(42, 30, 54, 64, 4), Rgb(0xD89400));
        p.Fill(Circle(36, 33, 7), Rgb(0xFFFFFF, 0.55f));
        return p.ToSprite(n);
    }

    private static Sprite Gem(string n)
    {
        var p = new SpritePainter(96, 96);
        var outer = Polygon(new Vector2(22, 34), new Vector2(36, 16), new Vector2(60, 16), new Vector2(74, 34), new Vector2(48, 82));
        p.Fill(outer, Vertical(Rgb(0x8FE9FF), Rgb(0x1A7FE0)));
        // The facets are translucent overlays on the full outline, so the gradient below still
        // tints them. The lower one starts at y = 34, where the stone is widest.
        p.Fill(Polygon(new Vector2(36, 16), new Vector2(60, 16), new Vector2(54, 34), new Vector2(42, 34)), Rgb(0xD8F8FF, 0.8f));
        p.Fill(Polygon(new Vector2(22, 34), new Vector2(74, 34), new Vector2(48, 82)), Rgb(0x0F5FB8, 0.35f));
        return p.ToSprite(n);
    }

    private static Sprite Stamina(string n)
    {
        var p = new SpritePainter(96, 96);
        p.Fill(Circle(48, 48, 42), Vertical(Rgb(0x7CF29C), Rgb(0x19A34A)));
        // The six corners go round a lightning bolt in outline order; reordering them would break
        // the shape.
        p.Fill(Polygon(new Vector2(54, 14), new Vector2(28, 54), new Vector2(46, 54), new Vector2(40, 84), new Vector2(68, 40), new Vector2(50, 40)), Rgb(0xFFF7B0));
        return p.ToSprite(n);
    }

    private static Sprite BallIcon(string n)
    {
        var p = new SpritePainter(96, 96);
        // Picks one of five colour pairs from the whole name, so renaming a ball can recolour it.
        // The 5 must match the length of both arrays below, which are paired by index.
        int hue = StableHash(n) % 5;
        uint[] tops = { 0x4F8BFF, 0xFF6B6B, 0x9B6BFF, 0x4CD964, 0xFFB340 };
        uint[] bots = { 0x1B3F99, 0x9E1F1F, 0x4B1F9E, 0x1E7A32, 0xA85F00 };
        p.Fill(Circle(48, 50, 42), Shadow);
        p.Fill(Circle(48, 47, 42), Vertical(Rgb(tops[hue]), Rgb(bots[hue])));
        foreach (var (dx, dy) in new[] { (-10f, -16f), (8f, -18f), (-2f, -2f) }) p.Fill(Circle(48 + dx, 47 + dy, 6), Rgb(0x0D1526));
        p.Fill(Circle(32, 30, 9), Rgb(0xFFFFFF, 0.35f));
        return p.ToSprite(n);
    }

    private static Sprite Glove(string n)
    {
        var p = new SpritePainter(96, 96);
        var c = Vertical(Rgb(0xFF8A65), Rgb(0xC2410C));
        p.Fill(RoundRect(26, 40, 70, 84, 12), c);
        // The outer two fingers start 8 units lower than the middle two. All run down to y = 50,
        // past the palm's top at 40, so they grow out of it.
        for (int i = 0; i < 4; i++) p.Fill(RoundRect(27 + i * 11, 14 + (i == 0 || i == 3 ? 8 : 0), 36 + i * 11, 50, 5), c);
        p.Fill(Segment(new Vector2(24, 56), new Vector2(12, 40), 10), c);
        p.Fill(RoundRect(24, 74, 72, 86, 4), Rgb(0x7C2D12));
        return p.ToSprite(n);
    }

    private static Sprite Boots(string n)
    {
        var p = new SpritePainter(96, 96);
        var c = Vertical(Rgb(0x60A5FA), Rgb(0x1D4ED8));
        p.Fill(RoundRect(30, 14, 56, 66, 8), c);
        // The foot overlaps the leg from y = 50 to 66 in the same fill, which joins them into one
        // boot; the pale sole is laid over its lower edge.
        p.Fill(RoundRect(30, 50, 86, 74, 11), c);
        p.Fill(RoundRect(26, 72, 88, 82, 4), Rgb(0xF1F5F9));
        for (int i = 0; i < 3; i++) p.Fill(Segment(new Vector2(34, 26 + i * 9), new Vector2(52, 26 + i * 9), 3), White);
        return p.ToSprite(n);
    }

    private static Sprite Box(string n)
    {
        var p = new SpritePainter(96, 96);
        string low = n.ToLowerInvariant();
        // Purple is the chest for a name with no known material. The words below are tried in
        // turn, so "box_gold" turns yellow and "mission_icon_02_diamond" blue.
        Vector4 top = Rgb(0xC084FC), bottom = Rgb(0x7E22CE);
        if (low.Contains("diamond")) { top = Rgb(0x7DD3FC); bottom = Rgb(0x0369A1); }
        else if (low.Contains("wood")) { top = Rgb(0xD69E5E); bottom = Rgb(0x8B5A2B); }
        else if (low.Contains("gold")) { top = Rgb(0xFDE047); bottom = Rgb(0xCA8A04); }
        else if (low.Contains("silver")) { top = Rgb(0xE5E7EB); bottom = Rgb(0x6B7280); }
        p.Fill(RoundRect(14, 38, 82, 86, 6), Vertical(top, bottom));
        // The lid is four units wider than the body on each side and laid over its top edge; the
        // ribbon is filled after both so that it crosses them.
        p.Fill(RoundRect(10, 26, 86, 44, 5), Vertical(Vector4.Lerp(top, White, 0.3f), top));
        p.Fill(RoundRect(42, 26, 54, 86, 2), Rgb(0xFFD54F));
        p.Fill(Circle(40, 20, 8), Rgb(0xFFD54F));
        p.Fill(Circle(56, 20, 8), Rgb(0xFFD54F));
        return p.ToSprite(n);
    }

    /// <summary>
    /// Colours for grades 1 to 5; any other number gets a pale grey, so an unexpected grade still
    /// paints.
    /// </summary>
    private static Vector4 GradeColor(int grade) => grade switch
    {
        1 => Rgb(0xC9CED6), 2 => Rgb(0x4CD964), 3 => Rgb(0x3B82F6), 4 => Rgb(0xA855F7), 5 => Rgb(0xF59E0B), _ => Rgb(0xE5E7EB),
    };

    private static Sprite GradeFrame(string n)
    {
        // The bare "item_box" is grade 3, not a default; an unknown suffix gives 0, and so the
        // pale grey.
        int grade = n.ToLowerInvariant() switch
        {
            "item_box_white" => 1, "item_box_green" => 2, "item_box" => 3, "item_box_purple" => 4, "item_box_orange" => 5, _ => 0,
        };
        Vector4 c = GradeColor(grade);
        // Face and border all derive from the one grade colour, two tints towards white and a
        // shade towards black, so a new grade needs only an entry in GradeColor.
        return SpriteLibrary.RoundedPanel(n, Vector4.Lerp(c, White, 0.55f), Vector4.Lerp(c, White, 0.15f), 16f, Vector4.Lerp(c, Rgb(0x000000), 0.35f));
    }

    private static Sprite GradeBadge(string n, int grade)
    {
        var p = new SpritePainter(64, 64);
        Vector4 c = GradeColor(grade);
        p.Fill(Polygon(new Vector2(32, 4), new Vector2(58, 18), new Vector2(58, 46), new Vector2(32, 60), new Vector2(6, 46), new Vector2(6, 18)), Vector4.Lerp(c, Rgb(0x000000), 0.35f));
        p.Fill(Polygon(new Vector2(32, 9), new Vector2(53, 21), new Vector2(53, 43), new Vector2(32, 55), new Vector2(11, 43), new Vector2(11, 21)), Vertical(Vector4.Lerp(c, White, 0.35f), c));
        // Between one and five dots whatever the number: grade 0 still shows one, grade 9 shows
        // five, though in both cases the colour is the pale grey.
        for (int i = 0; i < Math.Clamp(grade, 1, 5); i++)
        {
            // Centres the row on x = 32 with 9 units between dots: grade 3 gives 23, 32 and 41,
            // grade 2 gives 27.5 and 36.5.
            float x = 32 + (i - (Math.Clamp(grade, 1, 5) - 1) / 2f) * 9f;
            p.Fill(Circle(x, 32, 3.2f), White);
        }
        return p.ToSprite(n);
    }

    private static Sprite Avatar(string n)
    {
        var p = new SpritePainter(128, 128);
        // Background and skin tone both come from the name's hash, so a profile keeps its look
        // between runs.
        int k = StableHash(n);
        uint[] bg = { 0x60A5FA, 0xF472B6, 0x34D399, 0xFBBF24, 0xA78BFA, 0xF87171 };
        uint[] skin = { 0xF5D0B0, 0xE0AC82, 0xC68642, 0x8D5524 };
        p.Fill(RoundRect(0, 0, 128, 128, 24), Vertical(Rgb(bg[k % bg.Length]), Vector4.Lerp(Rgb(bg[k % bg.Length]), Rgb(0x000000), 0.35f)));
        // The centre lies below the 128-unit canvas, so only the top of the circle shows, as
        // shoulders. The head is filled afterwards and overlaps them.
        p.Fill(Circle(64, 132, 50), Rgb(0x1F2937));
        // Dividing by 7 first keeps the skin tone from simply following the background. With k =
        // 50 the background is 50 % 6 = 2 and the skin is (50 / 7) % 4 = 3.
        p.Fill(Circle(64, 56, 30), Rgb(skin[k / 7 % skin.Length]));
        p.Fill(Circle(52, 52, 4), Rgb(0x1F2937));
        p.Fill(Circle(76, 52, 4), Rgb(0x1F2937));
        // Angles 200 to 340 are the lower part of the circle, which makes the mouth a smile.
        p.Fill(Arc(64, 60, 12, 3, 200, 340), Rgb(0x7F1D1D));
        return p.ToSprite(n);
    }

    private static Sprite StagePicture(string n)
    {
        var p = new SpritePainter(128, 72);
        // The last character's distance from '0', without a check that it is a digit; it only
        // nudges the pins below, so a letter does no harm there.
        int k = n.Length > 0 ? n[^1] - '0' : 1;
        p.Fill(_ => -1f, Vertical(Rgb(0x1E3A8A), Rgb(0x0F172A)));
        // The lane is 20 units wide at the far end and 88 at the near end, which gives the
        // perspective.
        p.Fill(Polygon(new Vector2(54, 10), new Vector2(74, 10), new Vector2(108, 72), new Vector2(20, 72)), Vertical(Rgb(0xD6A76B), Rgb(0xB07B3F)));
        // The number in the name moves the row of pins by k % 3 units: a name ending in 7 puts
        // them at y = 19.
        for (int i = 0; i < 4; i++) p.Fill(Circle(56 + i * 5.5f, 18 + (k % 3), 2.4f), White);
        return p.ToSprite(n);
    }

    private static Sprite Video(string n)
    {
        var p = new SpritePainter(64, 64);
        p.Fill(RoundRect(4, 14, 44, 50, 6), White);
        p.Fill(Polygon(new Vector2(46, 28), new Vector2(60, 18), new Vector2(60, 46), new Vector2(46, 36)), White);
        p.Fill(Polygon(new Vector2(18, 22), new Vector2(32, 32), new Vector2(18, 42)), Rgb(0xE53E3E));
        return p.ToSprite(n);
    }

    private static Sprite TrackCover(string n, Vector4 a, Vector4 b)
    {
        var p = new SpritePainter(64, 64);
        p.Fill(RoundRect(0, 0, 64, 64, 14), Vertical(a, b));
        p.Fill(RoundRect(6, 6, 58, 58, 10), Rgb(0x000000, 0.18f));
        // The ball return's two rails run the length of the hood (the middle stretches along them).
        p.Fill(RoundRect(22, 4, 27, 60, 2), Rgb(0xD7DEE8, 0.85f));
        p.Fill(RoundRect(37, 4, 42, 60, 2), Rgb(0xD7DEE8, 0.85f));
        p.Fill(RoundRect(27, 4, 37, 60, 1), Rgb(0x000000, 0.25f));
        // The fixed 20-unit border leaves a stretching middle from 20 to 44, and both rails (22 to
        // 42) lie within it across the width.
        return p.ToSprite(n, new Vector4(20, 20, 20, 20));
    }

    /// <summary>The timing arc: 160 degrees, red at the ends, yellow for nice, green for perfect at the centre.</summary>
    private static Sprite GaugeArc(string n)
    {
        var p = new SpritePainter(256, 160);
        float cx = 128, cy = 140, r = 112;
        // Widest first, each later arc covering part of the one before: a dark backing, red from
        // 10 to 170 degrees, yellow from 66 to 114 and green from 84.4 to 95.6. In any other order
        // the broad arcs would hide the narrow ones.
        p.Fill(Arc(cx, cy, r, 34, 8, 172), Rgb(0x0B1220, 0.75f));
        p.Fill(Arc(cx, cy, r, 24, 10, 170), Rgb(0xE5484D));
        p.Fill(Arc(cx, cy, r, 24, 90 - 24, 90 + 24), Rgb(0xF5C518));
        p.Fill(Arc(cx, cy, r, 24, 90 - 5.6f, 90 + 5.6f), Rgb(0x30D158));
        p.Fill(Circle(cx, cy, 12), Rgb(0x0B1220, 0.8f));
        return p.ToSprite(n);
    }

    private static Sprite Needle(string n)
    {
        var p = new SpritePainter(24, 128);
        // A slightly larger dark triangle goes under the white one and shows round it as an
        // outline. The needle is painted pointing up, with its round hub near the bottom at (12,
        // 116).
        p.Fill(Polygon(new Vector2(12, 2), new Vector2(20, 118), new Vector2(4, 118)), Rgb(0x0B1220, 0.6f));
        p.Fill(Polygon(new Vector2(12, 6), new Vector2(17, 114), new Vector2(7, 114)), White);
        p.Fill(Circle(12, 116, 8), Rgb(0xFFFFFF));
        return p.ToSprite(n);
    }

    private static Sprite GaugeFull(string n)
    {
        var p = new SpritePainter(256, 160);
        // Thicker and a little longer than the bands of GaugeArc, and under half opaque, so it
        // works as a glow over the arc. Canvas, centre and radius must stay equal to those in
        // GaugeArc.
        p.Fill(Arc(128, 140, 112, 44, 6, 174), Rgb(0xFFD60A, 0.45f));
        return p.ToSprite(n);
    }

    /// <summary>Power bands: one, two or three chevrons stacked below the ball.</summary>
    private static Sprite PowerBand(string n, int count, Vector4 c)
    {
        var p = new SpritePainter(96, 128);
        for (int i = 0; i < count; i++)
        {
            // Chevrons are 40 units tall and start 36 apart, at 10, 46 and 82; the third ends at
            // 122 on a 128-unit canvas, so a fourth would not fit.
            float y = 10 + i * 36;
            p.Fill(Polygon(new Vector2(10, y), new Vector2(48, y + 26), new Vector2(86, y), new Vector2(86, y + 14), new Vector2(48, y + 40), new Vector2(10, y + 14)), c);
        }
        return p.ToSprite(n);
    }

    private static Sprite AngleMarker(string n)
    {
        var p = new SpritePainter(32, 64);
        p.Fill(Polygon(new Vector2(16, 4), new Vector2(28, 60), new Vector2(4, 60)), Rgb(0xFFFFFF, 0.85f));
        return p.ToSprite(n);
    }

    private static Sprite TimerRing(string n)
    {
        // The ring runs round the outside of the 96-unit avatar it frames (in its 118-unit box), so the turn
        // clock's sweep shows beside the face rather than under it.
        var p = new SpritePainter(128, 128);
        p.Fill(Ring(64, 64, 59, 9), White);
        return p.ToSprite(n);
    }

    private static Sprite SpinnerArt(string n)
    {
        var p = new SpritePainter(96, 96);
        for (int i = 0; i < 8; i++)
        {
            // Dots stand 45 degrees apart, starting at the right and going clockwise. They grow
            // from radius 5 to 9.2 and from 0.3 to 0.93 opacity, so the ring has a faint tail and
            // a bright head.
            float a = i * MathF.PI / 4f;
            p.Fill(Circle(48 + MathF.Cos(a) * 32, 48 + MathF.Sin(a) * 32, 5 + i * 0.6f), Rgb(0xFFFFFF, 0.3f + i * 0.09f));
        }
        return p.ToSprite(n);
    }

    private static Sprite Hand(string n)
    {
        var p = new SpritePainter(64, 96);
        var c = Rgb(0xFFFFFF, 0.95f);
        p.Fill(RoundRect(24, 4, 36, 56, 6), c);
        p.Fill(RoundRect(14, 40, 54, 88, 14), c);
        p.Fill(Polygon(new Vector2(30, 92), new Vector2(16, 78), new Vector2(44, 78)), c);
        return p.ToSprite(n);
    }

    private static Sprite AimGuide(string n)
    {
        var p = new SpritePainter(64, 256);
        // Seven dots climb from y = 236 to y = 32, shrinking from radius 9 to 4.2 and fading from
        // 0.85 to 0.37, which makes the path recede towards the arrow above.
        for (int i = 0; i < 7; i++) p.Fill(Circle(32, 236 - i * 34, 9 - i * 0.8f), Rgb(0xFFFFFF, 0.85f - i * 0.08f));
        p.Fill(Polygon(new Vector2(32, 2), new Vector2(50, 24), new Vector2(14, 24)), Rgb(0xFFFFFF, 0.5f));
        return p.ToSprite(n);
    }

    private static Sprite Glow(string n, Vector4 c)
    {
        var p = new SpritePainter(96, 96);
        // Discs shrink from radius 46 to 11 while their opacity rises from 0.12 to 0.37. The
        // layers add up, so the light is strongest in the middle. Only the colour's red, green and
        // blue are used; its own opacity is replaced.
        for (int i = 0; i < 6; i++) p.Fill(Circle(48, 48, 46 - i * 7), new Vector4(c.X, c.Y, c.Z, 0.12f + i * 0.05f));
        return p.ToSprite(n);
    }

    /// <summary>A bowling pin seen from the side, with its neck stripes.</summary>
    private static Sprite PinIcon(string n, Vector4 c)
    {
        var p = new SpritePainter(36, 52);
        // Belly, head and neck are merged into one shape before filling, so a single fill colours
        // them and no inner edges appear.
        var body = Union(Union(Circle(18, 36, 12), Circle(18, 10, 7)), RoundRect(13, 10, 23, 34, 4));
        p.Fill(body, c);
        p.Fill(RoundRect(12, 17, 24, 20, 1), Rgb(0xE53E3E));
        p.Fill(RoundRect(12, 22, 24, 24, 1), Rgb(0xE53E3E));
        return p.ToSprite(n);
    }

    private static Sprite Badge(string n, Vector4 c, string kind)
    {
        var p = new SpritePainter(192, 64);
        p.Fill(RoundRect(2, 2, 190, 62, 30), Rgb(0x000000, 0.45f));
        p.Fill(RoundRect(6, 6, 186, 58, 26), Vertical(Vector4.Lerp(c, White, 0.35f), c));
        _ = kind;
        // The 30-unit borders match the outer corner radius, so the round ends keep their shape
        // when the badge is stretched.
        return p.ToSprite(n, new Vector4(30, 30, 30, 30));
    }

    /// <summary>A reward card's back: a framed card, a star, and the video mark when it costs an advert.</summary>
    private static Sprite CardBack(string n, Vector4 top, Vector4 bottom, bool video)
    {
        var p = new SpritePainter(120, 160);
        p.Fill(RoundRect(2, 4, 118, 158, 14), Shadow);
        p.Fill(RoundRect(2, 2, 118, 154, 14), White);
        p.Fill(RoundRect(8, 8, 112, 148, 10), Vertical(top, bottom));
        Star(p, 60, 70, 30);
        if (video)
        {
            p.Fill(RoundRect(34, 112, 74, 138, 5), White);
            p.Fill(Polygon(new Vector2(74, 120), new Vector2(88, 112), new Vector2(88, 138), new Vector2(74, 130)), White);
        }
        // Borders of 16 enclose the 14-unit corners, so those stay round on a card of another
        // size; the star and video mark lie in the part that stretches.
        return p.ToSprite(n, new Vector4(16, 16, 16, 16));
    }

    /// <summary>Rays of light around a winner, turned by the result pop-ups.</summary>
    private static Sprite Rays(string n, Vector4 c)
    {
        var p = new SpritePainter(128, 128);
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays start 30 degrees apart and are about 12.9 degrees wide, which leaves a
            // gap of roughly 17 between them.
            float a0 = i * MathF.PI / 6f, a1 = a0 + MathF.PI / 14f;
            p.Fill(Polygon(new Vector2(64, 64), new Vector2(64 + 64 * MathF.Cos(a0), 64 + 64 * MathF.Sin(a0)), new Vector2(64 + 64 * MathF.Cos(a1), 64 + 64 * MathF.Sin(a1))), new Vector4(c.X, c.Y, c.Z, 0.45f));
        }
        p.Fill(Circle(64, 64, 24), new Vector4(c.X, c.Y, c.Z, 0.5f));
        return p.ToSprite(n);
    }

    /// <summary>A ranking medal: a ribbon and a disc in the medal's metal.</summary>
    private static Sprite Medal(string n, Vector4 light, Vector4 dark)
    {
        var p = new SpritePainter(96, 96);
        p.Fill(Polygon(new Vector2(28, 6), new Vector2(44, 6), new Vector2(56, 44), new Vector2(40, 44)), Rgb(0xE53E3E));
        p.Fill(Polygon(new Vector2(52, 6), new Vector2(68, 6), new Vector2(56, 44), new Vector2(40, 44)), Rgb(0x3B82F6));
        // The discs go over the ribbons, whose two strips end on the same spot at y = 44; the
        // disc's top at y = 30 hides that meeting.
        p.Fill(Circle(48, 60, 30), Rgb(0x000000, 0.3f));
        p.Fill(Circle(48, 58, 28), Vertical(light, dark));
        // The same two colours with the gradient turned over, which makes the centre look sunk
        // into the rim.
        p.Fill(Circle(48, 58, 18), Vertical(dark, light));
        return p.ToSprite(n);
    }

    private static Sprite Trophy(string n)
    {
        var p = new SpritePainter(96, 96);
        p.Fill(Arc(48, 30, 30, 6, 0, 180), Rgb(0xE0A800));
        p.Fill(Polygon(new Vector2(22, 14), new Vector2(74, 14), new Vector2(64, 50), new Vector2(32, 50)), Vertical(Rgb(0xFFE066), Rgb(0xE0A800)));
        p.Fill(RoundRect(42, 50, 54, 70, 2), Rgb(0xE0A800));
        p.Fill(RoundRect(28, 70, 68, 84, 4), Rgb(0x8A5A00));
        return p.ToSprite(n);
    }

    private static Sprite Padlock(string n)
    {
        var p = new SpritePainter(96, 96);
        p.Fill(Arc(48, 40, 20, 7, 180, 360), Rgb(0xCBD5E1));
        p.Fill(RoundRect(20, 40, 76, 86, 8), Vertical(Rgb(0xFFD54F), Rgb(0xC98A00)));
        // Round hole and slot overlap in one colour, from y = 60 to 65, and so form a single
        // keyhole.
        p.Fill(Circle(48, 58, 7), Rgb(0x3B2F1E));
        p.Fill(RoundRect(45, 60, 51, 74, 2), Rgb(0x3B2F1E));
        return p.ToSprite(n);
    }

    /// <summary>A large white pin in one piece: the neck runs down into the belly, so the head never stands apart.</summary>
    private static Sprite PinIcon(string n)
    {
        var p = new SpritePainter(64, 96);
        // The neck spans y = 20 to 52, reaching into the head (down to 29) and the belly (from
        // 42); these overlaps are what keep the pin whole.
        var pin = Union(Union(Circle(32, 18, 11), RoundRect(25, 20, 39, 52, 6)), Union(Circle(32, 62, 20), RoundRect(20, 62, 44, 92, 9)));
        p.Fill(pin, White);
        p.Fill(RoundRect(24, 30, 40, 35, 2), Rgb(0xE53E3E));
        return p.ToSprite(n);
    }

    private static Sprite ClearMark(string n)
    {
        var p = new SpritePainter(64, 64);
        p.Fill(Circle(32, 32, 30), Rgb(0x2E9E3E));
        Star(p, 32, 32, 20);
        return p.ToSprite(n);
    }

    /// <summary>
    /// The plain disc the wheel is built from: painted about as large as the wheel shows it, so its rim stays a
    /// clean curve (small uses are drawn from its smaller copies), with white under the clear corners so the
    /// smoothed edge fades into its own tint instead of darkening.
    /// </summary>
    private static Sprite SmoothCircle(string n)
    {
        const int size = 512;
        var c = new SpritePainter(size, size);
        // Steps through four bytes per pixel and whitens the three colour bytes, leaving the
        // fourth, the opacity, as it was. It has to run before the fill, since it would overwrite
        // any colour already painted.
        for (int i = 0; i < c.Pixels.Length; i += 4) c.Pixels[i] = c.Pixels[i + 1] = c.Pixels[i + 2] = 255;
        // Radius 254 on a 512 canvas leaves two pixels clear on each side, so the softened rim is
        // not cut off at the edge.
        c.Fill(Circle(size / 2f, size / 2f, size / 2f - 2f), White);
        return c.ToSprite(n);
    }
}
