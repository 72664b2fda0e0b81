/*
 * Checks the component tables against what reflection finds in the same assemblies, in three ways.
 * The platform and game tables must show no differences, and a registry built from the game table
 * must answer like one built by scanning the assembly. The last test turns to the comparison
 * itself: it feeds ComponentTable.Differences a deliberately altered table and expects each
 * alteration to be reported.
 */
using System.Reflection;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Tests.Framework;

/// <summary>The component tables written at compile time say what reflection over their assemblies says.</summary>
public sealed class ComponentTableTests
{
    public static TheoryData<string> Tables => ["platform", "game"];

    [Theory]
    [MemberData(nameof(Tables))]
    public void TableIsWhatReflectionFinds(string which)
    {
        var table = which == "platform" ? (ComponentTable)PlatformComponentTable.Instance : GameComponentTable.Instance;
        // A floor on the size, so that a comparison of nothing with nothing cannot pass.
        Assert.True(table.Count > 10);
        Assert.Empty(ComponentTable.Differences(table));
    }

    [Fact]
    public void RegistryFromTheTableAnswersAsOneFromReflection()
    {
        var tabled = new ComponentRegistry([GameComponentTable.Instance]);
        var scanned = new ComponentRegistry(typeof(GameConstants).Assembly);
        // Both sides are sorted, so the registries must hold the same names but may list them in
        // any order.
        Assert.Equal(scanned.Names.Order(StringComparer.Ordinal), tabled.Names.Order(StringComparer.Ordinal));
        foreach (var name in scanned.Names)
        {
            Assert.True(scanned.TryGet(name, out var type));
            Assert.True(tabled.TryGet(name, out var fromTable));
            Assert.Same(type, fromTable);
            Assert.True(tabled.Contains(type));
            Assert.True(tabled.TryGetKind(name, out var kind));
            // The exact match refuses a subclass, so an entry whose factory builds a derived
            // component fails here.
            Assert.IsType(type, kind.Create(), exactMatch: true);
        }

        // The assembly of a table given again by reflection adds nothing and clashes with nothing.
        tabled.Register(typeof(GameConstants).Assembly);
        Assert.Equal(scanned.Names.Count, tabled.Names.Count);
    }

    [Fact]
    public void DifferencesNameEveryWayATableCanBeWrong()
    {
        var wrong = new AlteredTable(GameComponentTable.Instance);
        var differences = ComponentTable.Differences(wrong);
        Assert.Contains(differences, d => d == $"{wrong.Dropped} is missing from the table");
        Assert.Contains(differences, d => d.StartsWith($"{wrong.FullNameOf(0)} is named Renamed", StringComparison.Ordinal));
        Assert.Contains(differences, d => d.StartsWith($"{wrong.FullNameOf(1)}: the table gives moments", StringComparison.Ordinal));
        // The exact count shows that one alteration is reported once: the renamed class, for
        // instance, is not also listed as missing.
        Assert.Equal(3, differences.Count);
    }

    /// <summary>The game's table with its last class left out, its first renamed and its second's moments changed.</summary>
    private sealed class AlteredTable(ComponentTable inner) : ComponentTable
    {
        /// <summary>
        /// Count is one less than the inner table's, so this last index is out of the reach of a
        /// walk from 0 to Count - 1.
        /// </summary>
        public string Dropped => inner.FullNameOf(inner.Count - 1);

        public override Assembly Assembly => inner.Assembly;

        public override int Count => inner.Count - 1;

        public override string NameOf(int index) => index == 0 ? "Renamed" : inner.NameOf(index);

        public override string FullNameOf(int index) => inner.FullNameOf(index);

        public override Type TypeOf(int index) => inner.TypeOf(index);

        public override Component Create(int index) => inner.Create(index);

        /// <summary>
        /// Flipping the lowest bit gives a value that differs from the real one whatever that is,
        /// for example 4 becomes 5 and 5 becomes 4.
        /// </summary>
        public override int MomentsOf(int index) => index == 1 ? inner.MomentsOf(index) ^ 1 : inner.MomentsOf(index);
    }
}
