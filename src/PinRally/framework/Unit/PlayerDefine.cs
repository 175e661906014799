/*
 * Translates between action ids, player-state columns and animation rows, holding no state of its
 * own. Unit uses it to fill and read its action map, and PlayerProc_Base to recognise idle
 * variants.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Actions and their animation rows.</summary>
public static class PlayerDefine
{
    public static int GetActionCategory(ActionID id) => (int)id / 64;

    /// <summary>
    /// Ids that differ only in the low six bits XOR to less than 64: 256 ^ 257 is 1, a match, while
    /// 256 ^ 512 is 768.
    /// </summary>
    public static bool IsEqualActionCategory(ActionID lhs, ActionID rhs) => ((int)lhs ^ (int)rhs) < 64;

    public static bool IsEqualAction(ActionID lhs, ActionID rhs) => lhs == rhs;

    /// <summary>
    /// The _max columns and unknown numbers fall through to ACTION_NONE.
    /// </summary>
    public static ActionID GetActionEnumValue(int iNum) => iNum switch
    {
        (int)ActionNumber.idle => ActionID.ACTION_IDLE,
        (int)ActionNumber.die => ActionID.ACTION_DIE,
        (int)ActionNumber.hit => ActionID.ACTION_HIT,
        (int)ActionNumber.attack => ActionID.ACTION_ATTACK,
        (int)ActionNumber.appear => ActionID.ACTION_APPEAR,
        _ => ActionID.ACTION_NONE,
    };

    public static string? AnimationIDFromPlayerState(int idx)
    {
        var row = KTableHelper.GetAnimationTable(idx);
        if (row == null)
        {
            Log.Error("PlayerDefine - AnimationIDFromPlayerState - AnimationTable is null!!");
            return null;
        }
        return row.m_szAnimID;
    }

    public static AnimationTable? AnimationTableFromPlayerState(int idx)
    {
        var row = KTableHelper.GetAnimationTable(idx);
        if (row == null) Log.Error("PlayerDefine - AnimationTableFromPlayerState - AnimationTable is null!!");
        return row;
    }
}
