/*
 * Checks that Typetext reveals a Text's message letter by letter, waiting letterPause of game time
 * between letters. Make builds the pair in a bare host, and the tests then advance frames and
 * compare the visible text.
 */
using Quorvale.Platform;
using Quorvale.Game.Flow;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public class TypetextTests : IDisposable
{
    readonly GameHost host = new(new GameHostOptions { Settings = StoredSettings.InMemory(), CatchExceptions = false });

    public void Dispose() => host.Dispose();

    (Text text, Typetext type) Make(string message, float pause)
    {
        Text? t = null;
        Typetext? tt = null;
        // The message is written before Typetext is added, since Typetext takes it from the Text
        // and keeps it in its message field.
        host.Build(() =>
        {
            var go = new GameObject("Briefing Text");
            t = go.AddComponent<Text>();
            t.text = message;
            tt = go.AddComponent<Typetext>();
            tt.letterPause = pause;
        });
        return (t!, tt!);
    }

    [Fact]
    public void Types_one_letter_per_frame_and_pause()
    {
        var (text, type) = Make("Go!", 0.1f);
        host.Step(1, 0.05f);
        Assert.Equal("G", text.text);
        Assert.Equal("Go!", type.message);
        host.Step(1, 0.05f);
        Assert.Equal("G", text.text);
        // Frames of 0.05 s against a pause of 0.1 s: these three are enough for the second letter
        // but not the third.
        host.Step(3, 0.05f);
        Assert.Equal("Go", text.text);
        host.RunFor(1f, 0.05f);
        Assert.Equal("Go!", text.text);
    }

    [Fact]
    public void Empty_message_stays_empty()
    {
        var (text, _) = Make("", 0.03f);
        host.Step(5);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void Time_scale_zero_stops_after_the_current_letter_and_text_written_meanwhile_stays()
    {
        var (text, _) = Make("abcdef", 0.03f);
        host.Step();
        Assert.Equal("a", text.text);
        host.Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal("a", text.text);
        // The dash survives because letters are added to the current text, not rebuilt from the
        // message.
        text.text += "-";
        host.Time.timeScale = 1f;
        host.RunFor(1f);
        Assert.Equal("a-bcdef", text.text);
    }
}
