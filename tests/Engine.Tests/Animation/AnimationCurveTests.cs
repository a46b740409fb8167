/*
 * Checks curve evaluation against a table of curves, times and expected values, then the rules for
 * adding keys. The table covers clamping, tangents, wrap modes, and curves with one key or none.
 */
using Engine.Maths;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    public static TheoryData<AnimationCurve, float, float> Cases()
    {
        var linear = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The last argument is the outgoing tangent of the first key; being infinite, it turns the
        // segment into a step.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        var loop = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Looping repeats the 0 to 1 range both ways: 1.25 reads as 0.25, and -0.25 as 0.75.
        loop.PostWrapMode = WrapMode.Loop;
        loop.PreWrapMode = WrapMode.Loop;
        var pingPong = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // After the end the curve runs backwards, so 1.25 reads as 2 - 1.25 = 0.75.
        pingPong.PostWrapMode = WrapMode.PingPong;
        var three = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 2f), new Keyframe(2f, 0f));
        return new()
        {
            { linear, 1f, 2f },
            { linear, 0.5f, 1f },
            { linear, -1f, 0f },          // clamped before the first key
            { linear, 5f, 4f },           // and after the last
            { ease, 0.5f, 0.5f },
            { ease, 0.25f, 0.15625f },    // flat tangents: 3s² - 2s³
            { step, 0.99f, 1f },          // an infinite tangent holds the earlier value
            { step, 1f, 5f },
            { loop, 1.25f, 0.25f },
            { loop, -0.25f, 0.75f },
            { pingPong, 1.25f, 0.75f },
            { three, 1f, 2f },            // exactly on an inner key
            { three, 1.5f, 1f },          // flat keys: half way between 2 and 0
            { new AnimationCurve(), 3f, 0f },
            { new AnimationCurve(new Keyframe(1f, 7f)), 0f, 7f },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesHermiteSegmentsAndWrapModes(AnimationCurve curve, float time, float expected)
    {
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void KeysStayInTimeOrderAndAKeyAtATakenTimeIsRefused()
    {
        // The keys are given in reverse and the constructor sorts them.
        var c = new AnimationCurve(new Keyframe(2f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(0f, c[0].Time);
        // AddKey returns the index where the key landed, between 0 and 2, or -1 when the time is
        // taken.
        Assert.Equal(1, c.AddKey(1f, 5f));
        Assert.Equal(-1, c.AddKey(1f, 6f));
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
    }
}
