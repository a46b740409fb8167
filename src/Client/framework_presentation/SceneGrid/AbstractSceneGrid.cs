/*
 * Keeps an editable height grid and the chunk meshes that show it. Initialize comes first: it
 * makes sure there are cells and a root object, and mesh building does nothing until that root
 * exists. Resizing and ground fitting change the cells and then rebuild all chunks, while colour
 * and single-cell height edits patch the vertex and colour arrays kept per chunk and assign them
 * to the existing meshes. Those patches find their slot through Locate, whose arithmetic must stay
 * in step with the layout UpdateMesh writes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// A grid of cells laid over the ground from the component's transform (rows along x, columns
/// along z), each cell holding its four corner heights, fitted to the ground by downward ray casts
/// and shown for editing as coloured cell meshes and line outlines, built in chunks of 64 x 64
/// cells under the child "SceneGridRoot". A concrete grid supplies the cell storage and factory.
/// </summary>
public abstract class AbstractSceneGrid : Behaviour
{
    /// <summary>
    /// A full chunk holds 64 x 64 x 4 = 16384 vertices in each of its two meshes, because cells
    /// share no vertices.
    /// </summary>
    public const int ChunkRows = 64;
    public const int ChunkColumns = 64;
    public const string RootName = "SceneGridRoot";
    public const string CellShaderName = "Tavrin/Editor/GridCell";
    public const string OutlineShaderName = "Tavrin/Editor/GridOutline";

    private static readonly Color32 StartColor = new(128, 128, 128, 255);

    public int row;
    public int column;
    public Vector2 cellSize = new(0.5f, 0.5f);
    public LayerMask groundMask = 1 << 8;
    public bool editing = true;

    [NonSerialized] private Transform? root;
    /// <summary>
    /// These five arrays run parallel, one element per chunk at chunk row x ChunkColumnCount +
    /// chunk column. UpdateMesh replaces them together, and a null in any of them makes Initialize
    /// build.
    /// </summary>
    [NonSerialized] private Mesh[]? cellMeshes;
    [NonSerialized] private Vector3[][]? cellVertices;
    [NonSerialized] private Color32[][]? cellColors;
    [NonSerialized] private Mesh[]? outlineMeshes;
    [NonSerialized] private Vector3[][]? outlineVertices;

    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    public int Row => row;
    public int Column => column;

    /// <summary>The concrete grid's cells, row-major: index = column + row x <see cref="Column"/>.</summary>
    public abstract AbstractSceneCell?[]? Cells { get; set; }

    /// <summary>Makes one new cell of the concrete type.</summary>
    public abstract AbstractSceneCell CreateCell();

    /// <summary>The hidden root of the chunk objects (after <see cref="Initialize"/>).</summary>
    public Transform? GridRoot => root;

    /// <summary>Chunks along rows and along columns.</summary>
    public int ChunkRowCount => (row + ChunkRows - 1) / ChunkRows;
    /// <summary>
    /// Rounds up so that a partial chunk counts: 65 columns give (65 + 63) / 64 = 2, and 0 columns
    /// give 0.
    /// </summary>
    public int ChunkColumnCount => (column + ChunkColumns - 1) / ChunkColumns;

    /// <summary>The cell mesh and outline mesh of a chunk, in row-major chunk order.</summary>
    public Mesh? GetChunkCellMesh(int chunk) => cellMeshes is { } m && (uint)chunk < (uint)m.Length ? m[chunk] : null;
    /// <summary>
    /// The cast to uint turns a negative chunk into a huge number, so one comparison refuses both
    /// ends of the range.
    /// </summary>
    public Mesh? GetChunkOutlineMesh(int chunk) => outlineMeshes is { } m && (uint)chunk < (uint)m.Length ? m[chunk] : null;

    public void Initialize()
    {
        if (row < 0 || column < 0)
        {
            // As a resize would, a negative authored size is refused rather than failing to make the cell array.
            Log.Error($"AbstractSceneGrid: refused the negative size {row} x {column}.");
            return;
        }
        var cells = Cells;
        if (cells is null || cells.Length != row * column)
        {
            // A zero size becomes 32 only when the array is missing or its length disagrees. An
            // empty array with zero rows matches 0 cells and stays empty.
            if (row == 0) row = 32;
            if (column == 0) column = 32;
            // Tested again because the defaults may have made the sizes agree: 1024 stored cells
            // with a 0 x 0 size now fit 32 x 32 and are kept. Otherwise the old cells are all
            // replaced by new ones.
            if (cells is null || cells.Length != row * column) Cells = Rebuild(null, 0, 0, row, column);
        }
        // Looked up by name so that a repeated call reuses the child instead of adding a second
        // root.
        root = Transform.Find(RootName);
        if (root is null)
        {
            var go = new GameObject(RootName) { HideFlags = HideFlags.HideAndDontSave };
            go.Transform.SetParent(Transform, false);
            root = go.Transform;
        }
        // Chunk vertices are in the component's local space, so the root must add no offset, turn
        // or scale of its own.
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = Vector3.One;
        if (cellMeshes is null || cellVertices is null || cellColors is null || outlineMeshes is null || outlineVertices is null)
            UpdateMesh();
        root.GameObject.SetActive(editing);
    }

    /// <summary>Changes the size: cells inside both sizes stay, the others are new. Negative sizes are refused.</summary>
    public void Resize(int row, int column)
    {
        if (row < 0 || column < 0)
        {
            Log.Error($"AbstractSceneGrid: refused the negative size {row} x {column}.");
            return;
        }
        // Must run before the fields change, since the old row and column counts are needed to
        // find cells in the old array.
        Cells = Rebuild(Cells, this.row, this.column, row, column);
        this.row = row;
        this.column = column;
        UpdateMesh();
    }

    /// <summary>
    /// Kept cells are the same objects moved to a new index. Going from 2 x 3 to 3 x 4, cell (1, 2)
    /// moves from 2 + 1 x 3 = 5 to 2 + 1 x 4 = 6. Slots that are empty or beyond the end of the old
    /// array get a new cell.
    /// </summary>
    private AbstractSceneCell?[] Rebuild(AbstractSceneCell?[]? old, int oldRows, int oldColumns, int rows, int columns)
    {
        var cells = new AbstractSceneCell?[rows * columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                AbstractSceneCell? kept = null;
                if (old is not null && r < oldRows && c < oldColumns && c + r * oldColumns < old.Length) kept = old[c + r * oldColumns];
                cells[c + r * columns] = kept ?? CreateCell();
            }
        return cells;
    }

    /// <summary>Sets every corner height from the ground below it and rebuilds the meshes.</summary>
    public void FitToGround()
    {
        var cells = Cells;
        if (cells is null || cells.Length == 0) return;
        var origin = Transform.Position;
        for (int r = 0; r < row; r++)
            for (int c = 0; c < column; c++)
            {
                // A cell array shorter than the size (row or column changed without a resize) has no cell there.
                var cell = GetCell(r, c);
                if (cell is null) continue;
                // Heights are stored relative to the component: with origin.Y at 5, ground at 7
                // gives 2. Neighbouring cells each hold their own copy of a shared corner, so a
                // corner inside the grid is cast for once per cell around it.
                cell.heightLT = GroundHeight(origin, r, c) - origin.Y;
                cell.heightRT = GroundHeight(origin, r + 1, c) - origin.Y;
                cell.heightLB = GroundHeight(origin, r, c + 1) - origin.Y;
                cell.heightRB = GroundHeight(origin, r + 1, c + 1) - origin.Y;
            }
        UpdateMesh();
    }

    /// <summary>
    /// World height of the ground under a grid corner, where corner indices run one past the last
    /// cell. The ray starts at y = 10000 and reaches down to -90000; if nothing counts, the height
    /// is 0.
    /// </summary>
    private float GroundHeight(Vector3 origin, int cornerRow, int cornerColumn)
    {
        float x = origin.X + cornerRow * cellSize.X, z = origin.Z + cornerColumn * cellSize.Y;
        var hits = Physics.RaycastAll(new Vector3(x, 10000f, z), -Vector3.UnitY, 100000f, groundMask);
        float best = float.NegativeInfinity;
        foreach (var hit in hits)
        {
            // Colliders on direct children of the grid are not ground.
            if (hit.Transform is { } t && ReferenceEquals(t.Parent, Transform)) continue;
            // Keeps the highest hit, so the order in which hits are returned does not matter.
            if (hit.Point.Y > best) best = hit.Point.Y;
        }
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    public AbstractSceneCell? GetCell(int row, int column)
    {
        // Row and column are checked separately because the flat index alone would wrap: with 10
        // columns, (0, 10) would give index 10, which is cell (1, 0).
        if (row < 0 || column < 0 || row >= this.row || column >= this.column) return null;
        var cells = Cells;
        int i = column + row * this.column;
        return cells is not null && i < cells.Length ? cells[i] : null;
    }

    public Vector3 GetCellPositionLT(int row, int column) => Corner(row, column, 0, 0, c => c.heightLT);
    public Vector3 GetCellPositionRT(int row, int column) => Corner(row, column, 1, 0, c => c.heightRT);
    public Vector3 GetCellPositionLB(int row, int column) => Corner(row, column, 0, 1, c => c.heightLB);
    public Vector3 GetCellPositionRB(int row, int column) => Corner(row, column, 1, 1, c => c.heightRB);

    /// <summary>
    /// The result is in the grid's local space. With cells of 0.5, the RB corner of (2, 3) is at x
    /// = 3 x 0.5 = 1.5 and z = 4 x 0.5 = 2. A missing cell is logged but still gives a position, at
    /// height 0.
    /// </summary>
    private Vector3 Corner(int r, int c, int dr, int dc, Func<AbstractSceneCell, float> height)
    {
        var cell = GetCell(r, c);
        if (cell is null) Log.Error($"Assertion failed: cell ({r}, {c}) is outside the {row} x {column} grid.");
        return new Vector3((r + dr) * cellSize.X, cell is null ? 0f : height(cell), (c + dc) * cellSize.Y);
    }

    /// <summary>Colours every cell with what <paramref name="fill"/> gives for it.</summary>
    public void FillGridColor(Func<AbstractSceneCell, Color> fill)
    {
        if (cellColors is null || cellMeshes is null) return;
        for (int r = 0; r < row; r++)
            for (int c = 0; c < column; c++)
                if (GetCell(r, c) is { } cell) WriteColor(r, c, fill(cell));
        // Uploaded after the loop, so each chunk's colours are converted once rather than once per
        // cell.
        for (int k = 0; k < cellMeshes.Length; k++) cellMeshes[k].Colors = ToColors(cellColors[k]);
    }

    public void SetCellColor(int row, int column, Color color)
    {
        if (cellColors is null || cellMeshes is null || GetCell(row, column) is null) return;
        int chunk = WriteColor(row, column, color);
        cellMeshes[chunk].Colors = ToColors(cellColors[chunk]);
    }

    /// <summary>
    /// Changes only the stored array; the caller must have checked cellColors and must assign the
    /// returned chunk's colours to its mesh.
    /// </summary>
    private int WriteColor(int r, int c, Color color)
    {
        var (chunk, cellIndex) = Locate(r, c);
        var bytes = Color32.FromColor(color);
        var colors = cellColors![chunk];
        for (int k = 0; k < 4; k++) colors[4 * cellIndex + k] = bytes;
        return chunk;
    }

    /// <summary>Rewrites one cell's four vertices in its cell mesh and outline mesh from its corner heights.</summary>
    public void UpdateCellHeight(int row, int column)
    {
        if (cellVertices is null || outlineVertices is null || cellMeshes is null || outlineMeshes is null) return;
        if (GetCell(row, column) is null) return;
        var (chunk, cellIndex) = Locate(row, column);
        WriteCell(cellVertices[chunk], cellIndex, row, column);
        WriteCell(outlineVertices[chunk], cellIndex, row, column);
        cellMeshes[chunk].Vertices = cellVertices[chunk];
        outlineMeshes[chunk].Vertices = outlineVertices[chunk];
    }

    /// <summary>
    /// Leaves the editing flag alone, so a later Initialize sets visibility from that flag again.
    /// </summary>
    public void SetGridVisible(bool visible) => root?.GameObject.SetActive(visible);

    /// <summary>Destroys every chunk object and builds all chunk meshes again.</summary>
    public void UpdateMesh()
    {
        if (root is null) return;
        // Runs backwards because immediate destruction shortens the child list and would shift the
        // children still to come.
        for (int i = root.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(root.GetChild(i).GameObject);
        int chunkRows = ChunkRowCount, chunkColumns = ChunkColumnCount, chunks = chunkRows * chunkColumns;
        cellMeshes = new Mesh[chunks];
        cellVertices = new Vector3[chunks][];
        cellColors = new Color32[chunks][];
        outlineMeshes = new Mesh[chunks];
        outlineVertices = new Vector3[chunks][];
        var cellShader = FindShader(CellShaderName);
        var outlineShader = FindShader(OutlineShaderName);
        for (int cr = 0; cr < chunkRows; cr++)
            for (int cc = 0; cc < chunkColumns; cc++)
            {
                int k = cr * chunkColumns + cc;
                // The last chunk takes what is left: 100 rows give chunks of 64 and 36.
                int rows = Math.Min(ChunkRows, row - cr * ChunkRows), columns = Math.Min(ChunkColumns, column - cc * ChunkColumns);
                int count = rows * columns;
                var vertices = new Vector3[4 * count];
                var triangles = new int[6 * count];
                var lines = new int[8 * count];
                for (int lr = 0; lr < rows; lr++)
                    for (int lc = 0; lc < columns; lc++)
                    {
                        // Cells are numbered by the chunk's own width, which is below 64 in a
                        // narrow last chunk; Locate relies on the same numbering.
                        int i = lr * columns + lc, v = 4 * i;
                        WriteCell(vertices, i, cr * ChunkRows + lr, cc * ChunkColumns + lc);
                        // Vertices LT, RT, RB, LB: two triangles, and the four edges around.
                        triangles[6 * i] = v; triangles[6 * i + 1] = v + 1; triangles[6 * i + 2] = v + 2;
                        triangles[6 * i + 3] = v; triangles[6 * i + 4] = v + 2; triangles[6 * i + 5] = v + 3;
                        for (int e = 0; e < 4; e++)
                        {
                            lines[8 * i + 2 * e] = v + e;
                            // The remainder closes the loop: edge 3 runs from v + 3 back to v.
                            lines[8 * i + 2 * e + 1] = v + (e + 1) % 4;
                        }
                    }
                // Colours start over at grey on each rebuild, so colours set earlier must be
                // applied again.
                var colors = new Color32[4 * count];
                Array.Fill(colors, StartColor);
                string suffix = cr + "-" + cc;

                var cellMesh = new Mesh { Name = "GridCell: " + suffix, Vertices = vertices };
                cellMesh.Triangles = triangles;
                cellMesh.Colors = ToColors(colors);
                MakeChunkObject(cellMesh, cellShader);

                // The outline gets its own array, which is why UpdateCellHeight writes a cell
                // twice.
                var outlineVerts = (Vector3[])vertices.Clone();
                var outlineMesh = new Mesh { Name = "GridOutline: " + suffix, Vertices = outlineVerts };
                outlineMesh.SetIndices(lines, MeshTopology.Lines, 0);
                outlineMesh.RecalculateBounds();
                MakeChunkObject(outlineMesh, outlineShader);

                cellMeshes[k] = cellMesh;
                cellVertices[k] = vertices;
                cellColors[k] = colors;
                outlineMeshes[k] = outlineMesh;
                outlineVertices[k] = outlineVerts;
            }
    }

    private void MakeChunkObject(Mesh mesh, Shader? shader)
    {
        var go = new GameObject(mesh.Name) { Tag = "EditorOnly" };
        go.Transform.SetParent(root!, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        if (shader is not null) renderer.SharedMaterial = new Material(shader);
    }

    /// <summary>
    /// The result can still be null when neither shader is found; MakeChunkObject then assigns no
    /// material.
    /// </summary>
    private static Shader? FindShader(string name) => Shader.Find(name) ?? Shader.Find(BuiltinShaders.UnlitName);

    /// <summary>
    /// Maps a grid cell to its chunk and its number there. In a 100 x 100 grid, cell (70, 80) is in
    /// chunk 1 x 2 + 1 = 3, which is 36 columns wide, at 6 x 36 + 16 = 232, so its vertices start
    /// at 928.
    /// </summary>
    private (int Chunk, int CellIndex) Locate(int r, int c)
    {
        int cr = r / ChunkRows, cc = c / ChunkColumns;
        int columns = Math.Min(ChunkColumns, column - cc * ChunkColumns);
        return (cr * ChunkColumnCount + cc, (r - cr * ChunkRows) * columns + (c - cc * ChunkColumns));
    }

    /// <summary>Writes cell (r, c)'s corners LT, RT, RB, LB at slot <paramref name="i"/>.</summary>
    private void WriteCell(Vector3[] vertices, int i, int r, int c)
    {
        // A missing cell is drawn flat at height 0, so the vertex layout has no gaps.
        var cell = GetCell(r, c);
        float lt = cell?.heightLT ?? 0f, rt = cell?.heightRT ?? 0f, lb = cell?.heightLB ?? 0f, rb = cell?.heightRB ?? 0f;
        float x0 = r * cellSize.X, x1 = (r + 1) * cellSize.X, z0 = c * cellSize.Y, z1 = (c + 1) * cellSize.Y;
        vertices[4 * i] = new Vector3(x0, lt, z0);
        vertices[4 * i + 1] = new Vector3(x1, rt, z0);
        vertices[4 * i + 2] = new Vector3(x1, rb, z1);
        vertices[4 * i + 3] = new Vector3(x0, lb, z1);
    }

    private static Color[] ToColors(Color32[] bytes)
    {
        var colors = new Color[bytes.Length];
        for (int i = 0; i < bytes.Length; i++) colors[i] = bytes[i].ToColor();
        return colors;
    }
}
