/*
 * Checks the text, path, colour and hierarchy helpers by their results, and the colour table
 * reader on a file written to a temporary folder. Helpers that reject their input are also checked
 * through world.Errors, where the logged messages are collected. The world is therefore needed
 * even by tests that create no objects, and each test gets its own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Game;
using TestKit;

namespace Client.Tests.Battle;

/// <summary>The script tools and the colour table reader.</summary>
public sealed class GameToolsTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The word is taken literally, so "a.b" does not match "axb", and a match must not touch a
    /// letter on either side. In "((a (ab" the first "(a" counts, as it follows a bracket and
    /// precedes a space; the second is followed by b. A plain \b boundary would miss it, because
    /// there is none between two brackets.
    /// </summary>
    [Theory]
    [InlineData("I like c++ a lot", "c++", 1)]
    [InlineData("xc++ c++c and c+", "c++", 0)]
    [InlineData("cat concat cat.", "cat", 2)]
    [InlineData("a.b axb", "a.b", 1)]
    [InlineData("(x) (x)", "(x)", 2)]
    [InlineData("((a (ab", "(a", 1)]
    public void WordsMatchAsWrittenAndWhole(string text, string word, int count)
    {
        Assert.Equal(count, GameTools.GetWholeWordMatchCount(text, word));
        Assert.Equal(count > 0, GameTools.IsWholeWordMatch(text, word));
    }

    [Fact]
    public void FormattingColoursDistancesAndPaths()
    {
        Assert.Equal("a1b2c3", GameTools.formatString("a{0}b{1}c{2}", 1, 2, 3));
        // An object array is spread over the placeholders instead of being taken as one argument.
        Assert.Equal("x-y", GameTools.formatString("{0}-{1}", new object[] { "x", "y" }));
        // Alpha is left out: a fully transparent white still gives FFFFFF.
        Assert.Equal("[FFFFFF]", GameTools.ColorToBBCode(new Color(1, 1, 1, 0)));
        // 0.5 * 255 is 127.5, which is cut to 127, or 7F; rounding up would give 80.
        Assert.Equal("[7F0000]", GameTools.ColorToBBCode(new Color(0.5f, 0, 0, 1)));
        // True when the given length exceeds the distance between the points: 2 against about
        // 1.414. Equal values, 1 and 1 below, give false.
        Assert.True(GameTools.isDisLonger(2, Vector3.Zero, new Vector3(1, 1, 0)));
        Assert.False(GameTools.isDisLonger(1, Vector3.Zero, new Vector3(1, 0, 0)));
        Assert.Equal("hero", GameTools.GetPathFileName("a/b/hero.prefab"));
        // The folder keeps its final separator, whichever slash it is. A path without one gives
        // null and a logged error.
        Assert.Equal("a/b/", GameTools.GetPathForder("a/b/hero.prefab"));
        Assert.Equal("a\\", GameTools.GetPathForder("a\\hero"));
        Assert.Null(GameTools.GetPathForder("hero"));
        Assert.Contains("Tool::GetPathForder error!invalid file path=hero", world.Errors);
        Assert.Equal("Game/Lua", GameTools.A2RPath(Application.DataPath + "/Game/Lua"));
    }

    [Fact]
    public void ChildPathsAndLayersFollowTheHierarchy()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        Assert.Equal("leaf", GameTools.FindChildPath(leaf.Transform, mid.Transform));
        Assert.Equal("mid/leaf", GameTools.FindChildPath(leaf.Transform, root.Transform));
        // With a root that is not an ancestor the climb runs to the top, so the topmost name is
        // included as well.
        Assert.Equal("root/mid/leaf", GameTools.FindChildPath(leaf.Transform, new GameObject("other").Transform));
        Assert.Null(GameTools.FindChildPath(null, root.Transform));
        GameTools.setLayerRecursively(root, 5);
        Assert.All(new[] { root, mid, leaf }, g => Assert.Equal(5, g.Layer));
    }

    /// <summary>
    /// Reads the number that ends a key. No digits, an empty key, a dotted number and a value
    /// beyond the int range all give 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("RED10", 10)]
    [InlineData("RED", 0)]
    [InlineData("V1.2", 0)]
    [InlineData("N99999999999", 0)]
    [InlineData("", 0)]
    public void NumbersOfKeys(string key, int n) => Assert.Equal(n, ZorbColorFormatInfo.GetNumberInt(key));

    [Fact]
    public void TheColourTableIsReadSortedAndOddPairsAreLogged()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, ZorbColorFormatInfo.color_define);
        // The file's name constant is joined as a relative path, so its folder is created before
        // writing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "COLORS = { RED10 = Color.New(1,0,0,1), RED2 = Color.New(0.5,0,0,1), BLUE1 = Color.New(0,0,1,1), BAD = 3 }");
        var reader = new ZorbColorFormatInfo { root = dir.Path };
        Assert.True(reader.ColorFormat(out var rows));
        // Sorted by type and then by number: plain text order would put RED10 before RED2. BAD is
        // logged and left out, but the read still succeeds.
        Assert.Equal(["BLUE1", "RED2", "RED10"], rows.Select(r => r.name));
        Assert.Equal(("RED", 2, 0.5f), (rows[1].type, rows[1].index, rows[1].color.R));
        Assert.Contains(ZorbColorFormatInfo.color_define + "  COLORS  Typeof(BAD's value) is not Color!", world.Errors);

        // The same reader must read the file anew: without a COLORS table it returns false and an
        // empty list, not the earlier rows.
        File.WriteAllText(file, "OTHER = {}");
        Assert.False(reader.ColorFormat(out rows));
        Assert.Empty(rows);
        Assert.Contains(ZorbColorFormatInfo.color_define + "  COLORS表不存在！", world.Errors);
    }
}
