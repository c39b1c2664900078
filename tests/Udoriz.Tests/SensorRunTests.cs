/*
 * Runs the program headless and in process with a config file made for the case, then judges it by
 * exit code, stderr and the log kept in the state file. The files lie in one folder per test, so a
 * config written by one call of Run is still there for the next call in the same test.
 */
using System.Text.Json;
using Udoriz.Cli;

namespace Udoriz.Tests;

/// <summary>The config file and --device as a run of the program reads them.</summary>
public class SensorRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-sensors-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    (int code, string stderr, string[] log) Run(string? config, params string[] extra)
    {
        // Null writes nothing although --config still names the path, which makes it the case of a
        // missing config file.
        if (config is not null) File.WriteAllText(P("config.json"), config);
        var args = new List<string>
        {
            "--prefs", P("prefs.json"), "--data-dir", P("data"), "--config", P("config.json"),
            "--headless", "--fixed-dt", "0.1", "--quit-after", "0.2", "--state", P("s.json"),
        };
        args.AddRange(extra);
        var stderr = new StringWriter();
        int code = AppRunner.Run(args, new StringWriter(), stderr);
        using JsonDocument s = JsonDocument.Parse(File.ReadAllText(P("s.json")));
        string[] log = s.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToArray();
        return (code, stderr.ToString(), log);
    }

    /// <summary>
    /// The rows show the precedence: --device overrides the config for the sensor it names and
    /// leaves the other as configured. Broken JSON only warns, and --device still applies.
    /// </summary>
    [Theory]
    [InlineData(null, null, "gyroscope yes, compass yes", "")]
    [InlineData("{ \"device\": { \"compass\": false } }", null, "gyroscope yes, compass no", "")]
    [InlineData("{ \"device\": { \"compass\": false } }", "gyro=0", "gyroscope no, compass no", "")]
    [InlineData("{ \"device\": { \"compass\": false } }", "compass=1", "gyroscope yes, compass yes", "")]
    [InlineData("{ \"device\": ", "gyro=0", "gyroscope no, compass yes", "not valid JSON")]
    public void The_config_and_the_command_line_say_which_sensors_the_device_has(string? config, string? device, string sensors, string warning)
    {
        var (code, stderr, log) = device is null ? Run(config) : Run(config, "--device", device);
        Assert.Equal(0, code);
        // The log is an array, so this needs an entry equal to the whole text, not one that merely
        // contains it.
        Assert.Contains($"Device sensors: {sensors}, accelerometer yes", log);
        if (warning.Length == 0) Assert.Equal("", stderr);
        else Assert.Contains(warning, stderr);
    }

    [Fact]
    public void The_phone_sensor_listens_only_when_the_config_turns_it_on()
    {
        // This run has to come first: after the next one the config file exists, and null would no
        // longer mean a run without it.
        Assert.DoesNotContain(Run(null).log, l => l.StartsWith("phone sensor:", StringComparison.Ordinal));
        // Port 0 lets the system pick a free port, so the expected text stops before the number.
        var (code, _, log) = Run("{ \"phoneSensor\": { \"enabled\": true, \"port\": 0 } }");
        Assert.Equal(0, code);
        Assert.Contains(log, l => l.StartsWith("phone sensor: listening for rotation readings on UDP 127.0.0.1:", StringComparison.Ordinal));
    }
}
