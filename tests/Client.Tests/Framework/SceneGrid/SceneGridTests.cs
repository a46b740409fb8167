/*
 * Exercises a scene grid through a minimal concrete grid and cell, covering chunk meshes,
 * resizing, ground fitting, colouring and visibility. Make sets the size fields before calling
 * Initialize, because Initialize builds the cells and meshes from them. The tests then change the
 * grid and read back its cells or chunk meshes by index. Cells lie row by row, x grows with the
 * row and z with the column, and heights and vertices are relative to the grid object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Tavrin;

namespace Client.Tests.Framework.SceneGrid;

public sealed class SceneGridTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Cell : AbstractSceneCell
    {
        public int Serial;
    }

    private sealed class Grid : AbstractSceneGrid
    {
        public Cell?[]? cells;
        /// <summary>
        /// Counts CreateCell calls, so a test can tell cells that were kept from cells that were
        /// made anew.
        /// </summary>
        public int made;
        /// <summary>
        /// The setter copies into a new Cell array, so the grid doesn't hold the array it was
        /// given. Null stays null, and an element of another cell type would throw in Cast.
        /// </summary>
        public override AbstractSceneCell?[]? Cells { get => cells; set => cells = value?.Cast<Cell?>().ToArray(); }
        public override AbstractSceneCell CreateCell() => new Cell { Serial = made++ };
    }

    /// <summary>
    /// A negative size still returns a grid here, but one whose root and cells are null.
    /// </summary>
    private static Grid Make(int row, int column, Vector3 at = default)
    {
        var go = new GameObject("grid");
        go.Transform.Position = at;
        var g = go.AddComponent<Grid>();
        g.row = row;
        g.column = column;
        g.Initialize();
        return g;
    }

    [Fact]
    public void AnEmptySizeBecomes32By32InOneChunkOfCellsAndOneOfOutlines()
    {
        var g = Make(0, 0);
        Assert.Equal((32, 32, 1024), (g.Row, g.Column, g.Cells!.Length));
        var root = g.GridRoot!;
        Assert.Equal("SceneGridRoot", root.GameObject.Name);
        Assert.Equal(HideFlags.HideAndDontSave, root.GameObject.HideFlags);
        Assert.Equal(2, root.ChildCount);
        Assert.Equal(["GridCell: 0-0", "GridOutline: 0-0"], new[] { root.GetChild(0).GameObject.Name, root.GetChild(1).GameObject.Name });
        Assert.All(new[] { root.GetChild(0), root.GetChild(1) }, t => Assert.Equal("EditorOnly", t.GameObject.Tag));
        var cells = g.GetChunkCellMesh(0)!;
        // Four vertices per cell, 4096 in all: neighbouring cells don't share corners, so each can
        // have its own colour and heights.
        Assert.Equal(4 * 1024, cells.VertexCount);
        Assert.All(cells.Colors, c => Assert.Equal(new Color32(128, 128, 128, 255), Color32.FromColor(c)));
        var outline = g.GetChunkOutlineMesh(0)!;
        Assert.Equal(MeshTopology.Lines, outline.GetTopology(0));
        // Four line segments close the loop around the first cell, LT to RT to RB to LB and back.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 0], outline.GetIndices(0).Take(8));

        // A second initialise finds the same root and keeps the meshes.
        g.Initialize();
        Assert.Same(root, g.GridRoot);
        Assert.Same(cells, g.GetChunkCellMesh(0));
    }

    [Fact]
    public void A100By70GridMakesTwoByTwoChunksWithTheRemainderInTheLast()
    {
        var g = Make(100, 70);
        // Chunks hold up to 64 cells a side: 100 is 64 + 36 and 70 is 64 + 6.
        Assert.Equal((2, 2), (g.ChunkRowCount, g.ChunkColumnCount));
        Assert.Equal(8, g.GridRoot!.ChildCount);
        // Each chunk adds a cell child and then an outline child, so chunk 3, which is row 1 x 2 +
        // column 1, starts at child 6.
        Assert.Equal("GridCell: 1-1", g.GridRoot.GetChild(6).GameObject.Name);
        Assert.Equal(4 * 36 * 6, g.GetChunkCellMesh(3)!.VertexCount);
        Assert.Equal(4 * 64 * 6, g.GetChunkCellMesh(1)!.VertexCount);

        // Cell (70, 65) is cell (6, 1) of chunk (1, 1): its quad LT, RT, RB, LB at slot 6 x 6 + 1.
        var v = g.GetChunkCellMesh(3)!.Vertices;
        int s = 4 * (6 * 6 + 1);
        // The default cell size is 0.5, so row 70 starts at x 35 and column 65 at z 32.5.
        Assert.Equal(new Vector3(35f, 0, 32.5f), v[s]);
        Assert.Equal(new Vector3(35.5f, 0, 32.5f), v[s + 1]);
        Assert.Equal(new Vector3(35.5f, 0, 33f), v[s + 2]);
        Assert.Equal(new Vector3(35f, 0, 33f), v[s + 3]);
        // Six indices per cell form two triangles that share the LT to RB diagonal.
        Assert.Equal([s, s + 1, s + 2, s, s + 2, s + 3], g.GetChunkCellMesh(3)!.Triangles.Skip(6 * (6 * 6 + 1)).Take(6));
    }

    [Fact]
    public void ResizeKeepsTheCellsAtTheSamePlaceAndRefusesNegativeSizes()
    {
        var g = Make(3, 4);
        // The references are taken before the resize, so that Assert.Same can show that cells were
        // moved over and not recreated.
        var oldCells = Enumerable.Range(0, 3).Select(r => Enumerable.Range(0, 4).Select(c => g.GetCell(r, c)).ToArray()).ToArray();
        g.Resize(5, 2);
        Assert.Equal((5, 2, 10), (g.Row, g.Column, g.Cells!.Length));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 2; c++) Assert.Same(oldCells[r][c], g.GetCell(r, c));
        // The first build made 3 x 4 = 12 cells. The resize adds only rows 3 and 4 with two
        // columns each, so 4 more.
        Assert.Equal(12 + 4, g.made); // rows 3 and 4 are new
        Assert.Equal(2 * 5, g.GetChunkCellMesh(0)!.VertexCount / 4);

        var kept = g.GetCell(2, 1);
        // A refused resize logs an error and leaves both the size and the stored cells as they
        // were.
        g.Resize(-1, 3);
        Assert.Contains(_world.Errors, e => e.Contains("negative"));
        Assert.Equal((5, 2), (g.Row, g.Column));
        Assert.Same(kept, g.GetCell(2, 1));
    }

    /// <summary>
    /// Each pair steps one past a single edge of the 3 x 4 grid, whose valid rows are 0 to 2 and
    /// columns 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 4)]
    public void CellsOutsideTheGridAreNull(int r, int c)
    {
        var g = Make(3, 4);
        Assert.Null(g.GetCell(r, c));
    }

    [Fact]
    public void FitToGroundTakesTheHighestGroundHitIgnoringTheGridsOwnChildrenAndOtherLayers()
    {
        var g = Make(2, 2, new Vector3(10, 1, 20));
        // With cells of size 1, grid corner (r, c) lies at world x 10 + r and z 20 + c, so corner
        // (2, 2) is at (12, 22).
        g.cellSize = new Vector2(1, 1);
        // A floor at y 3 under the whole grid, a raised block at y 5 under only the corner (2, 2).
        Ground("floor", new Vector3(11, 2.5f, 21), new Vector3(10, 1, 10), 8);
        Ground("block", new Vector3(12, 4.5f, 22), new Vector3(0.5f, 1, 0.5f), 8);
        // Higher, but on another layer or a child of the grid: ignored.
        Ground("roof", new Vector3(11, 9, 21), new Vector3(10, 1, 10), 0);
        var own = Ground("own", new Vector3(11, 7, 21), new Vector3(10, 1, 10), 8);
        own.Transform.SetParent(g.Transform, true);
        _world.Step();

        g.FitToGround();
        var c11 = g.GetCell(1, 1)!;
        // Heights are the world hit minus the grid's own y of 1: the floor gives 3 - 1 = 2 and the
        // block 5 - 1 = 4. Only RB of cell (1, 1) touches the block.
        Assert.Equal((2f, 2f, 2f, 4f), (c11.HeightLT, c11.HeightRT, c11.HeightLB, c11.HeightRB));
        Assert.Equal(new Vector3(2, 4, 2), g.GetCellPositionRB(1, 1));
        Assert.Equal(new Vector3(1, 2, 1), g.GetCellPositionLT(1, 1));
        Assert.Equal(2f, g.GetCell(0, 0)!.HeightLT);

        // The meshes are built again from the heights.
        var v = g.GetChunkCellMesh(0)!.Vertices;
        // Cell (1, 1) is slot 1 x 2 + 1 = 3, and RB is the third of its four vertices.
        Assert.Equal(new Vector3(2, 4, 2), v[4 * 3 + 2]);
    }

    [Fact]
    public void WithoutGroundTheHeightIsZeroMinusTheGridHeight()
    {
        var g = Make(1, 1, new Vector3(0, 3, 0));
        g.FitToGround();
        // With no hit the ground counts as world height 0, so a grid at y 3 gets 0 - 3.
        Assert.Equal(-3f, g.GetCell(0, 0)!.HeightRB);
    }

    [Fact]
    public void ANegativeAuthoredSizeIsRefusedWhenInitialising()
    {
        var errors = new List<string>();
        Log.Listener listener = (type, message, _) => { if (type == LogType.Error) errors.Add(message); };
        Log.AddListener(listener);
        try
        {
            var g = Make(-2, 5);
            Assert.Null(g.GridRoot);
            Assert.Null(g.Cells);
            Assert.Contains(errors, e => e.Contains("-2 x 5"));
        }
        finally { Log.RemoveListener(listener); }
    }

    [Fact]
    public void FitToGroundSkipsCornersTheCellArrayDoesNotReach()
    {
        var g = Make(2, 2, new Vector3(0, 3, 0));
        // The size is raised by hand, without a resize: the stored cells cover only the first rows.
        g.row = 3;
        g.FitToGround();
        Assert.Equal(-3f, g.GetCell(1, 1)!.HeightRB);
        Assert.Null(g.GetCell(2, 0));
    }

    [Fact]
    public void ColouringWritesRoundedBytesToTheCellsFourVertices()
    {
        var g = Make(70, 3);
        // Row 65 is row 1 of the second chunk (65 - 64), which gives slot 1 x 3 + 1 = 4 and first
        // vertex 16. Channels outside 0 to 1 are clamped: 1.5 becomes 255 and -1 becomes 0.
        g.SetCellColor(65, 1, new Color(1.5f, 0.5f, -1f, 0.5f));
        var colors = g.GetChunkCellMesh(1)!.Colors;
        int s = 4 * (1 * 3 + 1);
        // 0.5 x 255 = 127.5 rounds to the even 128.
        Assert.All(colors.Skip(s).Take(4), c => Assert.Equal(new Color32(255, 128, 0, 128), Color32.FromColor(c)));
        Assert.Equal(new Color32(128, 128, 128, 255), Color32.FromColor(colors[0]));

        // Serials start at 0, so the first cell is even and red, and the second, starting at
        // vertex 4, is blue.
        g.FillGridColor(cell => ((Cell)cell).Serial % 2 == 0 ? Color.Red : Color.Blue);
        var first = g.GetChunkCellMesh(0)!.Colors;
        Assert.Equal(new Color32(255, 0, 0, 255), Color32.FromColor(first[0]));
        Assert.Equal(new Color32(0, 0, 255, 255), Color32.FromColor(first[4]));
    }

    [Fact]
    public void UpdateCellHeightRewritesOneCellInBothMeshes()
    {
        var g = Make(2, 2);
        g.GetCell(1, 0)!.HeightRB = 7f;
        g.UpdateCellHeight(1, 0);
        int s = 4 * 2;
        // Cell (1, 0) is slot 2, so its vertices start at 8, in the outline as well as in the cell
        // mesh. Vertex 2, the RB of cell (0, 0), must stay at 0.
        Assert.Equal(7f, g.GetChunkCellMesh(0)!.Vertices[s + 2].Y);
        Assert.Equal(7f, g.GetChunkOutlineMesh(0)!.Vertices[s + 2].Y);
        Assert.Equal(0f, g.GetChunkCellMesh(0)!.Vertices[2].Y);
    }

    [Fact]
    public void TheRootIsShownOnlyWhileEditing()
    {
        // Make isn't used here because editing has to be false before Initialize runs.
        var go = new GameObject("grid");
        var g = go.AddComponent<Grid>();
        g.row = 1;
        g.column = 1;
        g.editing = false;
        g.Initialize();
        Assert.False(g.GridRoot!.GameObject.ActiveSelf);
        g.SetGridVisible(true);
        Assert.True(g.GridRoot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The top of the box, which the fit hits from above, is at centre.Y + size.Y / 2.
    /// </summary>
    private static GameObject Ground(string name, Vector3 centre, Vector3 size, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
