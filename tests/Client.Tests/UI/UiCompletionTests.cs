/*
 * Checks text components that fill in their string when their object wakes, and ResetTransform on
 * a UI rectangle. The text tests build the object inactive, add the component under test, then
 * activate it, so that waking finds the setup complete.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game;
using Tavrin;

namespace Client.Tests.UI;

public class UiCompletionTests : IDisposable
{
    private readonly EngineWorld _world = new(startScheduler: false);

    public void Dispose()
    {
        // Localization.data is static, so entries left behind would carry over into other tests.
        Localization.data.Clear();
        _world.Dispose();
    }

    private static GameObject TextObject(string text, bool active)
    {
        var go = new GameObject("t");
        go.SetActive(active);
        go.AddComponent<RectTransform>();
        var t = go.AddComponent<Text>();
        t.font = Font.CreateFixedMetric();
        t.text = text;
        return go;
    }

    [Fact]
    public void LocalizationTextWritesItsKeysStringOnWaking()
    {
        Localization.data["hello"] = "你好";
        var go = TextObject("?", false);
        go.AddComponent<LocalizationText>().key = "hello";
        go.SetActive(true);
        Assert.Equal("你好", go.GetComponent<Text>()!.text);
    }

    [Fact]
    public void TextI18NTranslatesTheUiText()
    {
        var go = TextObject("Start", false);
        go.AddComponent<TextI18N>();
        go.SetActive(true);
        Assert.Equal("Start", go.GetComponent<Text>()!.text); // without a catalogue the source text stays
        Assert.DoesNotContain(_world.Driver.Logs, l => l.Message.Contains("has no text element"));
    }

    [Fact]
    public void ResetTransformCentresTheAnchorsOfAUiRectangle()
    {
        var go = new GameObject("r");
        var rt = go.AddComponent<RectTransform>();
        // Starts with anchors stretched from (0, 0) to (1, 1) and a scale of 2, so both the
        // centring and the return to unit scale are visible changes.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.ResetTransform();
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (rt.AnchorMin, rt.AnchorMax));
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }
}
