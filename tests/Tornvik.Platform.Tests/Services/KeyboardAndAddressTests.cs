/*
 * Tests two small services: a keyboard that edits a text entry key by key, and the rule for what
 * counts as a web address. Open returns the entry, and later calls on the keyboard change that
 * same object until Enter or Escape closes it. The desktop opener is given only an address that it
 * must refuse, so running the test starts no program.
 */
using Tornvik.Platform.Logging;
using Tornvik.Platform.Services;

namespace Tornvik.Platform.Tests.Services;

public sealed class KeyboardAndAddressTests
{
    [Fact]
    public void Typed_keys_edit_the_entry_until_it_is_confirmed()
    {
        var keyboard = new TextEntryKeyboard();
        var entry = keyboard.Open("Pump", new KeyboardOptions(MaxLength: 8));
        // "Pump" has 4 characters; the space, 1, 2 and A fill it to 8, so B is dropped.
        foreach (var c in " 12\u0007AB")
        {
            keyboard.Type(c); // the bell is a control character and is dropped
        }

        Assert.Equal("Pump 12A", entry.Text); // cut at 8
        keyboard.Backspace();
        keyboard.Enter();
        // The entry is closed by now, so this key must not change its text.
        keyboard.Type('x');

        Assert.True(entry.Done);
        Assert.Equal("Pump 12", entry.Text);
        Assert.False(keyboard.IsTakingKeys);
    }

    [Fact]
    public void Closing_without_confirming_keeps_the_text_typed_so_far()
    {
        var keyboard = new TextEntryKeyboard();
        var entry = keyboard.Open(string.Empty);
        keyboard.Type('M');
        keyboard.Escape();
        Assert.Equal(KeyboardStatus.Canceled, entry.Status);
        Assert.Equal("M", entry.Text);

        // A closed entry does not block the keyboard: opening again makes the new entry the
        // current one.
        var second = keyboard.Open("new");
        Assert.Same(second, keyboard.Current);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData("http://", false)]
    public void Only_absolute_http_and_https_addresses_are_web_addresses(string url, bool expected)
    {
        Assert.Equal(expected, WebAddress.IsWebAddress(url, out _));
    }

    [Fact]
    public void The_desktop_opener_refuses_other_addresses_without_starting_anything()
    {
        var sink = new CapturingLogSink();
        var opener = new DesktopUrlOpener(new Log(TimeProvider.System).AddSink(sink));
        Assert.False(opener.OpenUrl("file:///etc/passwd"));
        Assert.True(sink.Contains(LogLevel.Warning, "Refused"));
    }
}
