using System.Net;
using System.Net.Sockets;
using System.Text;
using Aio;

namespace Host.Tests.net.Aio;

public sealed class LoggerTests : IDisposable
{
    private readonly UdpClient _collector = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly List<(string Line, Exception? Error)> _errors = [];

    public void Dispose()
    {
        _collector.Dispose();
    }

    private int CollectorPort => ((IPEndPoint)_collector.Client.LocalEndPoint!).Port;

    private Logger NewLogger(string address = "127.0.0.1", bool enable = true)
    {
        var logger = new Logger(address, CollectorPort, enable);
        logger.OnError = (line, error) => _errors.Add((line, error));
        return logger;
    }

    private string NextDatagram(Logger logger)
    {
        Pump.Until(() => _collector.Available > 0, () => logger.Process(100), "the log datagram");
        IPEndPoint? from = null;
        return Encoding.UTF8.GetString(_collector.Receive(ref from));
    }

    [Fact]
    public void A_line_is_identification_time_and_message_in_one_datagram()
    {
        var logger = NewLogger();
        logger.SetIdentification("node1");

        logger.Log("start", null);
        var line = NextDatagram(logger);

        Assert.Equal(20, Encoding.UTF8.GetByteCount(line));
        Assert.Matches(@"^node1@([01]\d|2[0-3]):[0-5]\d:[0-5]\d@start$", line);
    }

    [Fact]
    public void Without_identification_lines_start_with_null_and_an_error_is_described_at_the_end()
    {
        var logger = NewLogger();
        logger.SetIdentification(null);

        logger.Log("failed", new InvalidOperationException("boom"));
        var line = NextDatagram(logger);

        Assert.StartsWith("null@", line);
        Assert.EndsWith("@failed@System.InvalidOperationException: boom", line);
    }

    [Fact]
    public void A_disabled_logger_queues_nothing()
    {
        var logger = NewLogger(enable: false);

        logger.Log("lost", null);
        logger.Enable = true;
        logger.Log("kept", null);

        Assert.EndsWith("@kept", NextDatagram(logger));
    }

    [Fact]
    public void A_line_beyond_the_action_capacity_is_dropped_and_reported()
    {
        var logger = NewLogger();

        for (var i = 1; i <= Logger.ActionCapacity + 1; i++)
            logger.Log("line " + i, null);

        var (line, error) = Assert.Single(_errors);
        Assert.EndsWith("@line 257", line);
        Assert.Null(error);
    }

    [Fact]
    public void Lines_that_cannot_start_wait_for_a_retry_and_the_oldest_is_dropped_when_the_retries_are_full()
    {
        var logger = NewLogger(address: "not-an-address");

        for (var i = 1; i <= Logger.RetryCapacity + 1; i++)
            logger.Log("line " + i, null);
        logger.Process(10_000);

        var (line, error) = Assert.Single(_errors);
        Assert.EndsWith("@line 1", line);
        Assert.Null(error);
    }

    [Fact]
    public void A_send_that_fails_on_the_way_is_reported()
    {
        var logger = NewLogger();
        var tooLong = new string('x', 70_000);

        logger.Log(tooLong, null);
        Pump.Until(() => _errors.Count > 0, () => logger.Process(100), "the error");

        Assert.EndsWith(tooLong, _errors[0].Line);
        Assert.IsType<SocketException>(_errors[0].Error);
    }
}
