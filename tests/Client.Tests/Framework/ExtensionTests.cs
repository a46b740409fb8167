/*
 * Checks small extension helpers and the byte-swapping overloads of Endian with fixed inputs and
 * exact expected results. The tests are independent and share no state; the nested private classes
 * only supply an inheritance chain for the reflection test.
 */
using System.Reflection;
using Tavrin;

namespace Client.Tests.Framework;

public class ExtensionTests
{
    [Fact]
    public void RemoveDuplicateKeepsFirstOccurrences()
    {
        var list = new List<string> { "b", "a", "b", "c", "a" };
        // On a list the duplicates go in place and the same instance comes back; on an array,
        // below, the result is separate and the five source elements stay.
        Assert.Same(list, list.RemoveDuplicate());
        Assert.Equal(["b", "a", "c"], list);

        var array = new[] { "b", "a", "b", "c", "a" };
        Assert.Equal(["b", "a", "c"], array.RemoveDuplicate());
        Assert.Equal(5, array.Length);

        Assert.Throws<ArgumentNullException>(() => new[] { "a", null! }.RemoveDuplicate());
    }

    [Fact]
    public void CastKeepsElementsOfTheTargetTypeAndEmptiesTheOthers()
    {
        // The result keeps the source length: 3 and the Uri become null instead of being skipped
        // or throwing.
        object[] mixed = ["text", 3, new Uri("http://h/"), "more"];
        Assert.Equal(new string?[] { "text", null, null, "more" }, mixed.Cast<object, string>());
    }

    [Theory]
    [InlineData((ushort)0x1234, (ushort)0x3412)]
    [InlineData((ushort)0xFF00, (ushort)0x00FF)]
    public void ReverseBytes16(ushort value, ushort expected) => Assert.Equal(expected, Endian.ReverseBytes(value));

    [Fact]
    public void ReverseBytesWiderValues()
    {
        Assert.Equal(0x44332211u, Endian.ReverseBytes(0x11223344u));
        Assert.Equal(0x8877665544332211ul, Endian.ReverseBytes(0x1122334455667788ul));
    }

    private class Root
    {
#pragma warning disable CS0169, CS0649
        public int rootField;
        private int rootHidden;
#pragma warning restore CS0169, CS0649
    }

    private class Middle : Root
    {
#pragma warning disable CS0169, CS0649
        public int middleField;
        private int middleHidden;
#pragma warning restore CS0169, CS0649
    }

    private sealed class Leaf : Middle
    {
#pragma warning disable CS0169, CS0649
        public int leafField;
#pragma warning restore CS0169, CS0649
    }

    [Fact]
    public void FieldsOfBaseClassesFollowTheTypesOwnWithoutRepeats()
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var names = typeof(Leaf).GetFieldInfosIncludingBaseClasses(flags).Select(f => f.Name).ToArray();
        // Reflection on Leaf already returns inherited public fields but not private ones of base
        // classes. Walking up therefore adds only middleHidden and rootHidden, and the public
        // fields met again on the way must be dropped.
        Assert.Equal(["leafField", "middleField", "rootField", "middleHidden", "rootHidden"], names);

        var publicOnly = typeof(Leaf).GetFieldInfosIncludingBaseClasses(BindingFlags.Instance | BindingFlags.Public);
        Assert.Equal(["leafField", "middleField", "rootField"], publicOnly.Select(f => f.Name));
    }
}
