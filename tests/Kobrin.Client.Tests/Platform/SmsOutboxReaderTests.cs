/*
 * Tests how codes are picked out of an outbox file with one JSON message per line. A reader
 * remembers how far it has read, starting from the end of the file as it stood at construction, so
 * the order of creating the reader and appending lines matters in these tests. TakeCode consumes
 * the new complete lines and returns the latest match for the number, or null.
 */
using System.Text.RegularExpressions;
using Kobrin.Client.Platform;

namespace Kobrin.Client.Tests.Platform;

public sealed class SmsOutboxReaderTests : IDisposable
{
    private static readonly Regex Code = new("([0-9]{4})");
    private readonly string folder = Directory.CreateTempSubdirectory("kobrin-sms-").FullName;
    private string Outbox => Path.Combine(folder, "sms-outbox.jsonl");

    [Fact]
    public void Takes_the_newest_code_for_the_number_and_ignores_earlier_runs_and_other_numbers()
    {
        // Written before the reader exists, so 1111 counts as left over from an earlier run.
        Append("""{"to":"+919876543210","text":"Your OTP is 1111","sent_at":"t0"}""");
        var reader = new SmsOutboxReader(Outbox);
        Append("""{"to":"+919876543210","text":"Your OTP is 2222","sent_at":"t1"}""");
        Append("""{"to":"+919999999999","text":"Your OTP is 3333","sent_at":"t2"}""");
        Append("""{"to":"9876543210","text":"Your OTP is 4444","sent_at":"t3"}""");

        // Both 2222 and 4444 are for this number, with and without the +91 prefix, and the later
        // one wins. The next call gives null because those lines are used up.
        Assert.Equal("4444", reader.TakeCode("9876543210", Code));
        Assert.Null(reader.TakeCode("9876543210", Code));
    }

    /// <summary>
    /// The rows are broken JSON, a numeric "to", a missing "to", an array in place of an object,
    /// and a message without four digits.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"to":9876543210,"text":"Your OTP is 5555"}""")]
    [InlineData("""{"text":"Your OTP is 5555"}""")]
    [InlineData("""["to","text"]""")]
    [InlineData("""{"to":"+919876543210","text":"no code here"}""")]
    public void Bad_lines_are_passed_over_and_later_lines_still_read(string bad)
    {
        var reader = new SmsOutboxReader(Outbox);
        Append(bad);
        Assert.Null(reader.TakeCode("9876543210", Code));

        Append("""{"to":"+919876543210","text":"Your OTP is 6666"}""");
        Assert.Equal("6666", reader.TakeCode("9876543210", Code));
    }

    [Fact]
    public void A_line_still_being_written_is_read_once_it_is_complete()
    {
        var reader = new SmsOutboxReader(Outbox);
        // The text stops inside the property name and has no newline, so the reader must not count
        // this part as consumed.
        File.AppendAllText(Outbox, """{"to":"+919876543210","te""");
        Assert.Null(reader.TakeCode("9876543210", Code));

        File.AppendAllText(Outbox, "xt\":\"Your OTP is 7777\"}\n");
        Assert.Equal("7777", reader.TakeCode("9876543210", Code));
    }

    [Fact]
    public void A_missing_outbox_gives_no_code() =>
        Assert.Null(new SmsOutboxReader(Path.Combine(folder, "none.jsonl")).TakeCode("9876543210", Code));

    private void Append(string line) => File.AppendAllText(Outbox, line + "\n");

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
