/*
 * Checks how DevServerOptions.Load combines its sources: values come from a settings file, and
 * both environment variables and command-line arguments override them. The second test rewrites
 * one temporary file and one process-wide variable between calls, so its steps depend on their
 * order.
 */
namespace DevServer.Tests.Http;

public class OptionsTests
{
    [Fact]
    public void DevelopmentSettingsFileShipsBesideTheServer()
    {
        var o = DevServerOptions.Load(useEnvironment: false);
        Assert.Equal(64, o.SigningKey.Length);
        Assert.Equal(8786, o.Port);
    }

    [Fact]
    public void FileThenEnvironmentThenCommandLine()
    {
        var file = Path.GetTempFileName();
        const string variable = DevServerOptions.EnvironmentPrefix + "SIGNINGKEY";
        // The variable belongs to the whole process, so its earlier value is put back in the
        // finally block even when an assertion fails.
        var saved = Environment.GetEnvironmentVariable(variable);
        try
        {
            File.WriteAllText(file, """{ "Port": 9000, "Seed": 3, "SigningKey": "from-file", "UpgradeType": 3 }""");
            var o = DevServerOptions.Load(["--port", "0", "--seed", "7"], file, useEnvironment: false);
            Assert.Equal((0, 7, "from-file", 3), (o.Port, o.Seed, o.SigningKey, o.UpgradeType));

            // The switch wins over the path parameter; "/nonexistent" would otherwise end in the
            // FileNotFoundException checked below.
            var viaSwitch = DevServerOptions.Load(["--settings", file], "/nonexistent", useEnvironment: false);
            Assert.Equal(9000, viaSwitch.Port);

            Environment.SetEnvironmentVariable(variable, "from-env");
            Assert.Equal("from-env", DevServerOptions.Load([], file).SigningKey);

            // Now neither source holds a key, so Load must refuse.
            File.WriteAllText(file, """{ "Port": 9000 }""");
            Environment.SetEnvironmentVariable(variable, null);
            var e = Assert.Throws<InvalidOperationException>(() => DevServerOptions.Load([], file));
            Assert.Contains("signing key", e.Message);
            Assert.Throws<FileNotFoundException>(() => DevServerOptions.Load([], file + ".missing"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, saved);
            File.Delete(file);
        }
    }
}
