/*
 * Checks CurveParabola, CoordinateHelper and Matrix4 against geometry worked out by hand. A curve
 * is an arc with a straight segment, which may have no length, before or after it; GetPos and
 * GetDir take a parameter that is 0 at the in point and 1 at the out point. The curve tests also
 * read the arc's frame from L2wMatrix, so they lean on the column order that the matrix test
 * checks. The last test takes sample values of the same kind through Lua.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Scripting;
using Game;

namespace Client.Tests.Battle.Skills;

/// <summary>The flyer curve, the change of basis and the column-vector matrix under them.</summary>
public sealed class FlyerPathMathTests : IDisposable
{
    /// <summary>
    /// The tests here step no frames, so the scheduler stays off; the degenerate cases read the
    /// world's Errors.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: false);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN makes the
    /// comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    private static void Finite(Vector3 v) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");

    [Fact]
    public void ArcFromPointsAndHeightPassesThroughTheEndsAndTheTop()
    {
        var c = new CurveParabola(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), 1f);
        var m = c.L2wMatrix;
        // Column 0 points from the middle of the chord to the in point, column 1 up to the top,
        // and column 3 is the middle itself, here the origin.
        Near(new Vector3(1, 0, 0), m.GetColumn(0).AsVector3());
        Near(new Vector3(0, 1, 0), m.GetColumn(1).AsVector3());
        Near(new Vector3(0, 0, 1), m.GetColumn(2).AsVector3());
        Near(Vector3.Zero, m.GetColumn(3).AsVector3());
        Near(new Vector3(1, 0, 0), c.GetPos(0f));
        Near(new Vector3(0, 1, 0), c.GetPos(0.5f));
        Near(new Vector3(-1, 0, 0), c.GetPos(1f));
        // The ends are 2 apart, so at speed 2 the whole curve takes 1.
        Assert.Equal(1f, c.TotalTime(2f), 5);
        // The direction is the parabola's tangent (height 1: slope 4 at the start), not the sine's.
        Near(new Vector3(-2, 4, 0), c.GetDir(0f));
        Near(new Vector3(-2, 0, 0), c.GetDir(0.5f));
        // Beyond the end the arc-first curve sits on its (zero-length) straight segment.
        Near(c.GetPos(2f), c.GetPos(3f));
    }

    [Fact]
    public void CurveFromPointsAndDirectionsPutsTheStraightSegmentFirstWhenTheArcEndsAtTheOutPoint()
    {
        var c = new CurveParabola(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0), new Vector3(1, -1, 0));
        var m = c.L2wMatrix;
        // The middle of the chord is (1,0,0) and the in point lies 1 to its left, hence (-1,0,0).
        // With up as (0,1,0), the cross product of the two gives a third axis of (0,0,-1).
        Near(new Vector3(-1, 0, 0), m.GetColumn(0).AsVector3());
        Near(new Vector3(0, 0, -1), m.GetColumn(2).AsVector3());
        Near(new Vector3(1, 0, 0), m.GetColumn(3).AsVector3());
        Near(Vector3.Zero, c.GetPos(0f));
        Near(new Vector3(2, 0, 0), c.GetPos(1f));
        // The arc leaves at slope 1 over a chord of 2. A parabola's starting slope is 4 * height /
        // chord, so the height is 0.5.
        Near(new Vector3(1, 0.5f, 0), c.GetPos(0.5f));
        // With no straight length to time, the result is 0 at a positive speed too.
        Assert.Equal(0f, c.TotalTime(3f));
        // A negative per on the straight-first curve stays at the straight segment's start.
        Near(c.GetPos(-0.0001f), c.GetPos(-5f));
        // Arc tangents: in direction at the start, out direction at the end (both scaled).
        var d0 = Vector3.Normalize(c.GetDir(0f));
        var d1 = Vector3.Normalize(c.GetDir(1f));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), d0);
        Near(Vector3.Normalize(new Vector3(1, -1, 0)), d1);
        // Beyond 1 the arc goes on below the out point.
        Assert.True(c.GetPos(1.5f).Y < -0.1f);
    }

    [Fact]
    public void CurveWithAStraightSegmentCoversItAtTheArcsSpeedAndClampsPastTheEnd()
    {
        // Up at 45 degrees from the origin, down at 45 degrees into (4,-1,0): the arc lands on
        // (3,0,0), then a straight third of the arc's parameter runs down to the out point.
        var inPos = Vector3.Zero;
        var outPos = new Vector3(4, -1, 0);
        var c = new CurveParabola(inPos, new Vector3(1, 1, 0), outPos, new Vector3(1, -1, 0));
        Near(inPos, c.GetPos(0f));
        // The arc's chord is 3 and the straight run covers 1 more along x at the same rate, so the
        // arc takes 3/4 of the parameter. Halfway through the arc, at 0.375, slope 1 over chord 3
        // gives a height of 0.75.
        Near(new Vector3(3, 0, 0), c.GetPos(0.75f));
        Near(new Vector3(1.5f, 0.75f, 0), c.GetPos(0.375f));
        Near(outPos, c.GetPos(1f));
        Near(outPos, c.GetPos(1.7f));
        Near(new Vector3(3.5f, -0.5f, 0), c.GetPos(0.875f));
        // The straight run is sqrt(2) long and takes a quarter of the parameter, so at speed 1 the
        // whole curve lasts sqrt(2) / 0.25, about 5.657.
        Assert.Equal(MathF.Sqrt(2f) / 0.25f, c.TotalTime(1f), 4);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(c.GetDir(0f)));
        Near(new Vector3(1, -1, 0), c.GetDir(0.9f));
        Near(new Vector3(1, -1, 0), c.GetDir(5f));
    }

    [Fact]
    public void DegenerateCurvesGiveFiniteValues()
    {
        var cases = new Func<CurveParabola>[]
        {
            // Parallel directions: no plane; logged, origin at the world origin, singular frame.
            () => new CurveParabola(Vector3.Zero, Vector3.UnitX, new Vector3(3, 0, 0), Vector3.UnitX),
            // Zero directions.
            () => new CurveParabola(Vector3.Zero, Vector3.Zero, new Vector3(3, 0, 0), Vector3.Zero),
            // Same in and out point for the height form.
            () => new CurveParabola(Vector3.One, Vector3.One, new Vector3(0, 5, 0), 1f),
            // The three points on one line.
            () => new CurveParabola(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(5, 0, 0), 2f),
        };
        foreach (var make in cases)
        {
            var c = make();
            foreach (float per in new[] { -1f, 0f, 0.25f, 0.5f, 1f, 2f })
            {
                Finite(c.GetPos(per));
                Finite(c.GetDir(per));
            }
            foreach (float speed in new[] { -1f, 0f, 1f })
                Assert.True(float.IsFinite(c.TotalTime(speed)));
            // A speed of 0 or below gives a time of 0, not an infinite or negative one.
            Assert.Equal(0f, c.TotalTime(0f));
            Assert.Equal(0f, c.TotalTime(-2f));
        }
        Assert.Contains(world.Errors, e => e.Contains("Plane ray cast failed"));
    }

    [Fact]
    public void CoordinateHelperMapsBothWaysInASkewedFrame()
    {
        // The axes are neither all of unit length nor all at right angles, so a transpose could
        // not serve as the inverse. Local (1,1,0) is (2,0,0) + (1,1,0) = (3,1,0); the flag true
        // then adds the origin (5,6,7).
        var h = new CoordinateHelper(new Vector3(2, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 0, 3), new Vector3(5, 6, 7));
        Near(new Vector3(2 + 1, 1, 0), h.LocalToWorld(new Vector3(1, 1, 0), false));
        Near(new Vector3(3 + 5, 1 + 6, 7), h.LocalToWorld(new Vector3(1, 1, 0), true));
        var p = new Vector3(-1.5f, 2f, 0.25f);
        Near(p, h.WorldToLocal(h.LocalToWorld(p, true), true));
        Near(p, h.WorldToLocal(h.LocalToWorld(p, false), false));

        var flat = new CoordinateHelper(Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ, Vector3.One);
        // Two equal axes have no inverse, so the result is zero, with no attempt at a nearest
        // answer.
        Assert.Equal(Vector3.Zero, flat.WorldToLocal(new Vector3(3, 4, 5), true));
    }

    [Fact]
    public void MatrixInverseIsGeneralAndSingularGivesZero()
    {
        // The bottom row is (0,1,0,2), not (0,0,0,1), so an inverse that handles only frames with
        // a translation would fail.
        var a = Matrix4.FromColumns(new Vector4(2, 0, 1, 0), new Vector4(1, 3, 0, 1), new Vector4(0, 1, 4, 0), new Vector4(5, -2, 1, 2));
        var prod = a * a.Inverse;
        for (int c = 0; c < 4; c++)
        {
            var col = prod.GetColumn(c);
            for (int r = 0; r < 4; r++)
                Assert.True(MathF.Abs(col[r] - (r == c ? 1f : 0f)) < 1e-5f, $"({r},{c}) = {col[r]}");
        }
        // Column-vector convention: the last column carries the translation.
        Assert.Equal(new Vector3(6, 7, 8), Matrix4.FromFrame(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(5, 7, 8)).MultiplyPoint(Vector3.UnitX));
        var singular = Matrix4.FromFrame(Vector3.UnitX, Vector3.UnitX * 2, Vector3.UnitZ, Vector3.One);
        Assert.Equal(Matrix4.Zero, singular.Inverse);
        // The determinant is 1e-90, far below the smallest float, and the result is the zero
        // matrix just as for an exact 0.
        Assert.Equal(Matrix4.Zero, Matrix4.FromFrame(new Vector3(1e-30f, 0, 0), new Vector3(0, 1e-30f, 0), new Vector3(0, 0, 1e-30f), Vector3.Zero).Inverse);
    }

    [Fact]
    public void ScriptsBuildCurvesAndFramesWithTheBoundMembers()
    {
        using var lua = new LuaState();
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.BindAssembly(Game.ClientAssembly.Assembly);
        lua.Start();
        // The return order fixes the meaning of r[0] to r[10]. For h, local (1,0,0) becomes 2 + 1
        // = 3 along x and maps back to 1; the direction (2,0,0) ignores the origin and gives 1.
        var r = lua.DoString(@"
            local c = CurveParabola.New(Vector3.New(1,0,0), Vector3.New(-1,0,0), Vector3.New(0,1,0), 1)
            local p = c:GetPos(0.5)
            local d = c:GetDir(0)
            local h = CoordinateHelper.New(Vector3.New(2,0,0), Vector3.New(0,1,0), Vector3.New(0,0,1), Vector3.New(1,1,1))
            local w = h:LocalToWorld(Vector3.New(1,0,0), true)
            local l = h:WorldToLocal(w, true)
            local arc = CurveParabola.New(Vector3.New(0,0,0), Vector3.New(1,1,0), Vector3.New(2,0,0), Vector3.New(1,-1,0))
            local top, dir = arc:GetPos(0.5), h:WorldToLocal(Vector3.New(2,0,0), false)
            return p.y, d.y, c:TotalTime(2), w.x, l.x, c.L2wMatrix.M11, top.x, top.y, arc:TotalTime(1), dir.x, arc.L2wMatrix.M03");
        Assert.Equal(1.0, (double)r[0]!, 5);
        Assert.Equal(4.0, (double)r[1]!, 5);
        Assert.Equal(1.0, (double)r[2]!, 5);
        Assert.Equal(3.0, (double)r[3]!, 5);
        Assert.Equal(1.0, (double)r[4]!, 5);
        Assert.Equal(1.0, (double)r[5]!, 5);
        // The form from points and directions: the arc of height 0.5 from (0,0,0) to (2,0,0), no straight part.
        Assert.Equal(1.0, (double)r[6]!, 5);
        Assert.Equal(0.5, (double)r[7]!, 5);
        Assert.Equal(0.0, (double)r[8]!, 5);
        Assert.Equal(1.0, (double)r[9]!, 5);
        // M03 is row 0 of the last column, the x of the chord's middle between 0 and 2.
        Assert.Equal(1.0, (double)r[10]!, 5);
    }
}
