using System.Numerics;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Ui;

public sealed class TextCharsTests
{
    [Fact]
    public void Characters_set_on_a_text_are_its_value_its_measure_and_its_copy_and_only_a_change_counts()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 1280, 720);
        var rect = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(600f, 100f));
        var text = rect.SceneObject.AddComponent<Text>(x => x.Value = "3 - 40pts Ann");
        var version = text.Version;

        text.SetChars("3 - 40pts Ann");
        Assert.Equal(version, text.Version);

        Span<char> row = stackalloc char[32];
        row.TryWrite($"{2} - {1250}pts Bartholomew", out var written);
        text.SetChars(row[..written]);
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("2 - 1250pts Bartholomew", text.Chars.ToString());
        UiSystem.Of(t.Runtime).Layout();
        var measurer = UiSystem.Of(t.Runtime).Measurer;
        Assert.Equal(measurer.Measure("2 - 1250pts Bartholomew", text.EffectiveFontSize, true), text.PreferredSize);

        // A shorter text in the same buffer leaves nothing of the longer one behind.
        text.SetChars("1 - 9pts Al");
        var copy = t.Runtime.Instantiate(rect.SceneObject, canvas.Transform).GetComponent<Text>()!;
        Assert.Equal("1 - 9pts Al", copy.Value);
        Assert.Equal("1 - 9pts Al", text.Value);
        Assert.Equal(measurer.Measure("1 - 9pts Al", text.EffectiveFontSize, true), text.PreferredSize);

        // The same characters again, as characters or as a string, change nothing; other ones do, once.
        version = text.Version;
        text.SetChars("1 - 9pts Al");
        text.Value = "1 - 9pts Al";
        Assert.Equal(version, text.Version);
        text.SetChars("2 - 9pts Al");
        text.Value = "1 - 9pts Al";
        Assert.Equal(version + 2, text.Version);
        Assert.Equal("1 - 9pts Al", text.Chars.ToString());

        // A copy set from characters is its own: setting one leaves the other as it was.
        copy.SetChars("4 - 0pts Copy");
        text.SetChars("5 - 0pts Text");
        Assert.Equal("4 - 0pts Copy", copy.Value);
        Assert.Equal("5 - 0pts Text", text.Value);
    }
}
