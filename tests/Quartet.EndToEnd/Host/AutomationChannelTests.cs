/*
 * Exercises three parts of the automation channel separately: BoundedLineReader on in-memory
 * streams, AutomationServer over real loopback sockets, and ScreenshotPath on files and links in a
 * temporary folder. A screenshot path goes through TryValidate first and Create second, and the
 * link test checks both steps, since the file system can change between them. GeneratedStream
 * supplies a huge line without holding it in memory, so that the allocation measured is the
 * reader's.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quartet.Platform.Desktop.Automation;
using Quartet.Platform.Logging;

namespace Quartet.EndToEnd.Host;

/// <summary>The automation channel's guards: bounded lines, a cap on connections, screenshots that never write through a link.</summary>
public sealed class AutomationChannelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quartet-channel-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_line_far_over_the_limit_is_read_past_in_bounded_memory_and_the_next_line_is_served()
    {
        // The tail holds the line feed that ends the long line, then one ordinary request, so the
        // reader has to find its place again after skipping.
        var stream = new GeneratedStream(100_000_000, "\n{\"cmd\":\"scene\"}\r\n");
        var reader = new BoundedLineReader(stream, 64 * 1024);
        // This counter adds up allocations even after they are collected, so a buffer that grew
        // and was dropped would still show. Keeping the 100 MB line would go far past the 8 MB
        // allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();

        // An overlong line comes back as an empty string with the flag set; null is kept for the
        // end of the stream.
        Assert.Equal("", reader.ReadLine(out bool tooLong));
        Assert.True(tooLong);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8_000_000, "the long line was kept");
        Assert.Equal("{\"cmd\":\"scene\"}", reader.ReadLine(out tooLong));
        Assert.False(tooLong);
        Assert.Null(reader.ReadLine(out _));
    }

    /// <summary>
    /// Blank lines count, so the second case gives "a", "" and "b", but a final line feed adds no
    /// further line. Text after the last line feed is still returned, as "b" is in the first case.
    /// </summary>
    [Theory]
    [InlineData("a\nb", "a|b")]
    [InlineData("a\r\n\nb\n", "a||b")]
    [InlineData("ünï ✓\n", "ünï ✓")]
    [InlineData("", "")]
    public void Lines_split_at_line_feeds_with_a_carriage_return_dropped(string text, string lines)
    {
        var reader = new BoundedLineReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), 16);
        var read = new List<string>();
        for (string? l = reader.ReadLine(out _); l is not null; l = reader.ReadLine(out _))
        {
            read.Add(l);
        }

        Assert.Equal(lines, string.Join("|", read));
    }

    [Fact]
    public void Connections_past_the_cap_are_turned_away_with_a_reason()
    {
        using AutomationServer server = AutomationServer.TryStart(0, new MemoryLog())!;
        // These clients stay open until the finally block, because a closed one might free its
        // place below the cap.
        var held = new List<TcpClient>();
        try
        {
            for (int i = 0; i < AutomationServer.MaxClients; i++)
            {
                var c = new TcpClient();
                c.Connect(IPAddress.Loopback, server.Port);
                held.Add(c);
            }

            // Accepted ones are counted once their reader runs.
            Thread.Sleep(300);
            using var extra = new TcpClient();
            extra.Connect(IPAddress.Loopback, server.Port);
            // Without a timeout a server that accepted the extra client silently would hang the
            // test instead of failing it.
            extra.ReceiveTimeout = 5000;
            using var reader = new StreamReader(extra.GetStream());
            string? reply = reader.ReadLine();
            Assert.Contains("too many connections", reply);
            // Null here means the server closed the connection after giving its reason.
            Assert.Null(reader.ReadLine());
        }
        finally
        {
            held.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public void A_screenshot_never_follows_a_link_nor_replaces_a_file_it_did_not_write()
    {
        string target = Path.Combine(_folder, "precious.txt");
        File.WriteAllText(target, "keep me");
        string link = Path.Combine(_folder, "link.png");
        File.CreateSymbolicLink(link, target);
        string foreign = Path.Combine(_folder, "theirs.png");
        File.WriteAllText(foreign, "theirs");
        // The link points at a file that does not exist yet, so a check that follows links would
        // see nothing there, while opening it for writing could create the target.
        string dangling = Path.Combine(_folder, "dangling.png");
        File.CreateSymbolicLink(dangling, Path.Combine(_folder, "made-through-link.txt"));

        Assert.False(ScreenshotPath.TryValidate(link, out _, out string? why));
        Assert.Contains("did not write", why);
        Assert.False(ScreenshotPath.TryValidate(foreign, out _, out _));
        Assert.False(ScreenshotPath.TryValidate(dangling, out _, out _));

        // A link put in place after the check is not written through either.
        Assert.Throws<IOException>(() => ScreenshotPath.Create(dangling).Dispose());
        Assert.False(File.Exists(Path.Combine(_folder, "made-through-link.txt")));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal("theirs", File.ReadAllText(foreign));

        // Its own earlier shot at the same path is replaced.
        string own = Path.Combine(_folder, "own.png");
        Assert.True(ScreenshotPath.TryValidate(own, out string full, out _));
        using (FileStream f = ScreenshotPath.Create(full))
        {
            f.WriteByte(1);
        }

        // The path is taken now, but by a file that Create wrote, so validation passes where it
        // refused "theirs.png".
        Assert.True(ScreenshotPath.TryValidate(own, out _, out _));
        using (FileStream f = ScreenshotPath.Create(full))
        {
            f.WriteByte(2);
        }

        // A single byte 2 shows that the second shot replaced the first and was not appended to
        // it.
        Assert.Equal([2], File.ReadAllBytes(own));
    }

    /// <summary>A long run of 'x' then a tail, made as it is read: nothing of it exists whole.</summary>
    private sealed class GeneratedStream(long count, string tail) : Stream
    {
        private readonly byte[] _tail = Encoding.UTF8.GetBytes(tail);
        private long _position;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => count + _tail.Length;

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int size)
        {
            int n = 0;
            while (n < size && _position < Length)
            {
                // Positions below count give 'x' and later ones index the tail: with a count of
                // 100,000,000, that position yields _tail[0], the line feed. At the end the loop
                // does not run and 0 is returned, which readers take as end of stream.
                buffer[offset + n++] = _position < count ? (byte)'x' : _tail[_position - count];
                _position++;
            }

            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int size) => throw new NotSupportedException();
    }
}
