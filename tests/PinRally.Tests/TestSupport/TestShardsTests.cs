using System.Reflection;

namespace PinRally.Tests.TestSupport;

/// <summary>The suite's split into parts loses no test and keeps its placement table true.</summary>
public class TestShardsTests
{
    private static readonly Assembly Tests = typeof(TestShardsTests).Assembly;

    /// <summary>
    /// A discoverer named by assembly must be looked for in this part's own assembly (TestPart.Assembly): under
    /// another name xunit finds no discoverer and the tests that use it are silently never found.
    /// </summary>
    [Fact]
    public void Every_discoverer_named_here_is_looked_for_in_this_assembly()
    {
        var named = Tests.GetTypes().SelectMany(t => t.GetCustomAttributesData())
            .Where(a => a.AttributeType.Name is "XunitTestCaseDiscovererAttribute" or "TraitDiscovererAttribute" && a.ConstructorArguments.Count == 2)
            .Select(a => (string)a.ConstructorArguments[1].Value!).ToList();
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.Equal(Tests.GetName().Name, n));
    }

    /// <summary>Every entry of the placement table names a test class, or a test (case) of one: a renamed test is not placed by a stale name.</summary>
    [Fact]
    public void Every_placed_name_is_a_test_class_or_test_here()
    {
        var classes = Tests.GetTypes().Where(t => t.IsClass && t.IsPublic && !t.IsAbstract).ToDictionary(t => t.FullName!);
        var stale = new List<string>();
        foreach (string key in TestShards.PlacedKeys)
        {
            string name = key.Split('(')[0];
            if (classes.ContainsKey(name)) continue;
            int dot = name.LastIndexOf('.');
            if (dot > 0 && classes.TryGetValue(name[..dot], out var type)
                && type.GetMethods().Any(m => m.Name == name[(dot + 1)..] && m.GetCustomAttributes<FactAttribute>().Any())) continue;
            stale.Add(key);
        }
        Assert.True(stale.Count == 0, "placed names that are no test here: " + string.Join(", ", stale));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void The_long_tests_are_spread_longest_first_and_every_part_is_in_range(int parts)
    {
        var placed = TestShards.Place(parts);
        Assert.Equal(TestShards.PlacedKeys.Count, placed.Count);
        Assert.All(placed.Values, p => Assert.InRange(p, 0, parts - 1));
        // The longest units each open a part of their own while there are parts to open.
        var longest = TestShards.PlacedKeys.Take(Math.Min(parts, TestShards.PlacedKeys.Count)).Select(k => placed[k]).ToList();
        Assert.Equal(longest.Count, longest.Distinct().Count());
    }
}
