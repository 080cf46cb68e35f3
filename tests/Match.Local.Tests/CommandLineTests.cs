/*
 * Calls the match server's Program.Run in process, with string writers in place of the console,
 * and checks the exit code and the text. The callback passed to Run throws, so no test can go on
 * to a running server. The cases cover the help text, malformed arguments and a port that is
 * already taken.
 */
using System.Net;
using System.Net.Sockets;
using Varnex.Local.Cli;
using Program = Fennick.MatchLocal.Program;

namespace Match.Local.Tests;

/// <summary>The match server's command line: a bad argument or a port it cannot listen on names itself and exits 2.</summary>
public class CommandLineTests
{
    private static (int Code, string Errors) Run(params string[] args)
    {
        var (code, _, errors) = RunWithOutput(args);
        return (code, errors);
    }

    private static (int Code, string Output, string Errors) RunWithOutput(string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Arguments that wrongly pass the checks reach this callback and fail the test with its
        // exception, instead of leaving a server running.
        var code = Program.Run(args, output, errors, () => throw new InvalidOperationException("the server started"));
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (code, output, _) = RunWithOutput(["--help"]);
        Assert.Equal(0, code);
        Assert.Contains("--bots <N>", output, StringComparison.Ordinal);
        Assert.Contains("--port <PORT>", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Two message forms are expected. A bad value is shown with its switch, as in "--port 99999:
    /// expected", while a missing value, a repeated switch, an unknown switch or a stray word is
    /// quoted by name.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "99999" }, "--port 99999: expected a whole number from 0 to 65535")]
    [InlineData(new[] { "--port", "-1" }, "--port -1: expected")]
    [InlineData(new[] { "--port", "http" }, "--port http: expected")]
    [InlineData(new[] { "--port" }, "'--port'")]
    [InlineData(new[] { "--port", "1", "--port", "2" }, "'--port'")]
    [InlineData(new[] { "--bots", "-3" }, "--bots -3: expected")]
    [InlineData(new[] { "--bots", "many" }, "--bots many: expected")]
    [InlineData(new[] { "--colour", "red" }, "'--colour'")]
    [InlineData(new[] { "--mode", "9" }, "--mode 9: expected a whole number from 0 to 3")]
    [InlineData(new[] { "--tick", "0" }, "--tick 0: expected")]
    [InlineData(new[] { "--duration", "1.5" }, "--duration 1.5: expected")]
    [InlineData(new[] { "--prot", "7000" }, "'--prot'")]
    [InlineData(new[] { "7000" }, "'7000'")]
    public void EveryBadArgumentNamesItselfAndExitsTwo(string[] args, string message)
    {
        var (code, errors) = Run(args);
        Assert.Equal(Switches.BadUsage, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void APortInUseSaysSoAndExitsTwo()
    {
        // Port 0 lets the system choose a free port. The listener stays open until the test ends,
        // so the port is certain to be taken when Run tries it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var (code, errors) = Run("--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Switches.BadUsage, code);
        Assert.Contains($"--port {port}: the port is in use", errors, StringComparison.Ordinal);
    }
}
