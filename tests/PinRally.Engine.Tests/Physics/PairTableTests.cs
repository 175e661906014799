using System.Numerics;
using Jitter2;
using PinRally.Engine.Physics;

namespace PinRally.Engine.Tests.Physics;

/// <summary>
/// The broad phase's pair table follows the bodies of the world. These fail when a package update takes away
/// what the fitting reads (the table's public size, its private field or its resize), so the loss is seen at
/// once instead of as a slower game.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void The_library_still_has_the_pair_table_the_game_sizes()
    {
        var world = new World();
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        Assert.Equal(0, pairs);
        Assert.True(slots > 0 && (slots & (slots - 1)) == 0, $"the table holds {slots} slots, not a power of two");
        Assert.True(PairTable.Supported, "the library's private pair table or its resize was renamed or dropped");
    }

    [Theory]
    [InlineData(1, 1)]     // a ball on the floor: the smallest table
    [InlineData(18, 18)]   // 324 balls side by side: over a thousand pairs, the table grows with them
    public void The_pair_table_is_sized_to_the_world_and_keeps_every_contact(int rows, int columns)
    {
        using var host = PhysicsTestScene.NewHost();
        PhysicsTestScene.Floor();
        var balls = new List<Rigidbody>();
        // Spheres of radius 0.2 on a 0.41 grid: each one's box overlaps its neighbours' boxes.
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                balls.Add(PhysicsTestScene.Ball(new Vector3(c * 0.41f - 3.7f, 0.21f, r * 0.41f - 3.7f), name: $"Ball{r}_{c}").Body);
        host.StepFrames(40);

        var tree = PhysicsWorld.Current.Library.DynamicTree;
        var (slots, pairs) = tree.HashSetInfo;
        int target = PairTable.TargetSlots(pairs, tree.Proxies.Count);
        Assert.True(slots >= target && slots <= target * 2, $"{slots} slots for {pairs} pairs and {tree.Proxies.Count} proxies (target {target})");
        if (rows * columns == 1) Assert.Equal(PairTable.MinimumSlots, slots);
        else Assert.True(pairs > PairTable.MinimumSlots, $"only {pairs} pairs: the case no longer outgrows the smallest table");
        // Every ball still stands on the floor: no contact was lost when the table was rebuilt.
        foreach (var b in balls) Assert.InRange(b.position.Y, 0.15f, 0.25f);
    }
}
