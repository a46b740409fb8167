/*
 * Checks that a line printed in a frame's input stage is seen by that frame's render stage and
 * gone by the next.
 */
using Engine.Maths;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class ScreenTextTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    public void Dispose() => _driver.Dispose();

    [Fact]
    public void LinesLastForTheFrameTheyWerePrintedIn()
    {
        var seen = new List<int>();
        _driver.World.RenderStage += () => seen.Add(ScreenText.Lines.Count);
        _driver.World.InputStage += () =>
        {
            if (Engine.Core.Time.FrameCount == 2) ScreenText.Print(1, 2, "hello", 12, Color.Red);
        };
        _driver.Step(3);
        // Printing happens only in frame 2 of 3, hence 0, 1, 0.
        Assert.Equal([0, 1, 0], seen);
        // Empty text adds no line.
        ScreenText.Print(0, 0, "");
        Assert.Empty(ScreenText.Lines);
    }
}
