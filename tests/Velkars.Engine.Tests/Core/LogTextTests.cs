using Velkars.Engine.Core;

namespace Velkars.Engine.Tests.Core;

public class LogTextTests
{
    [Theory]
    [InlineData("plain line", "plain line")]
    [InlineData("two\nlines\tand a tab", "two\nlines\tand a tab")]
    [InlineData("red \u001b[31mtext", "red \\u001B[31mtext")]
    [InlineData("nul\0byte", "nul\\u0000byte")]
    [InlineData("back\rover", "back\\u000Dover")]
    [InlineData("del\u007f c1\u009b", "del\\u007F c1\\u009B")]
    [InlineData("é ü 日本", "é ü 日本")]
    public void Control_characters_of_others_texts_are_escaped_in_every_log_line(string text, string logged)
    {
        Assert.Equal(logged, LogText.EscapeControls(text));
        var seen = new List<string>();
        void Watch(LogMessage m) => seen.Add(m.Text);
        Log.MessageLogged += Watch;
        try
        {
            Log.Info("Room chat: " + text);
        }
        finally
        {
            Log.MessageLogged -= Watch;
        }
        Assert.Contains("Room chat: " + logged, seen);
    }
}
