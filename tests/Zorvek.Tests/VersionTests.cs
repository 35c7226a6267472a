using System.Text.Json;
using Zorvek.Engine;

namespace Zorvek.Tests;

/// <summary>The one version, as --version, the report, the settings panel and the server's health
/// show it. The health check starts the game's own server, whose URL every scene shares.</summary>
[Collection(ZorvekSceneCollection.Name)]
public class VersionTests
{
    [Fact]
    public void The_game_prints_the_version_of_the_build_and_stops()
    {
        string work = GameRun.TempFolder();
        var (exit, stdout, _) = GameRun.Run(work, new Dictionary<string, string?>(), "--version", "--frames", "5");
        Assert.Equal(0, exit);
        Assert.Equal($"zorvek {GameRun.PropsVersion()}", stdout.Trim());
        // Nothing else ran: no data folder was made in the working folder or anywhere asked.
        Assert.Empty(Directory.GetFileSystemEntries(work));
        Directory.Delete(work, recursive: true);
    }

    [Fact]
    public void Every_place_shows_the_one_version()
    {
        string version = GameRun.PropsVersion();
        Assert.Equal(version, ZorvekVersion.Text);
        Assert.Equal(version, Zorvek.Server.Hosting.ServerVersion.Text);
        Assert.Equal($"Zorvek {version}", Zorvek.Game.Authoring.Ui.SettingsView.VersionLine);
    }

    [Fact]
    public async Task The_servers_health_answer_names_the_version()
    {
        string dir = GameRun.TempFolder();
        var log = new EngineLog();
        var settings = Zorvek.Game.GameSettings.Load(dir, new Zorvek.Game.SettingsOverrides(), _ => null, log);
        await using (var launcher = Zorvek.Online.EmbeddedServerLauncher.StartIfDefault(settings, dir, log, listenUrl: "http://127.0.0.1:0"))
        {
            var baseUrl = await launcher!.WhenReadyAsync();
            using var http = new HttpClient();
            using var health = JsonDocument.Parse(await http.GetStringAsync(new Uri(baseUrl!, "health")));
            Assert.Equal(GameRun.PropsVersion(), health.RootElement.GetProperty("version").GetString());
            Assert.Equal("ok", health.RootElement.GetProperty("status").GetString());
        }
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("0.9.0", "0.9.0")]
    [InlineData("0.9.0+4f1c2a9", "0.9.0")]
    [InlineData("1.0.0-rc.1+abc", "1.0.0-rc.1")]
    public void Build_metadata_is_left_off(string informational, string shown)
    {
        var name = new System.Reflection.AssemblyName("VersionProbe");
        var builder = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(name, System.Reflection.Emit.AssemblyBuilderAccess.Run);
        builder.SetCustomAttribute(new System.Reflection.Emit.CustomAttributeBuilder(
            typeof(System.Reflection.AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));
        Assert.Equal(shown, ZorvekVersion.Read(builder));
    }

    [Fact]
    public void A_new_account_keeps_its_data_in_its_own_folder_not_the_working_one()
    {
        // A fresh home without ~/.config, and the game started from a folder it may not write to
        // (an installed game launched from /): the data still goes to the per-user folder.
        string home = GameRun.TempFolder(), work = GameRun.TempFolder();
        var (exit, stdout, stderr) = GameRun.Run(work, new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null },
            "--headless", "--frames", "5", "--report");
        Assert.True(exit == 0, stderr);
        Assert.True(File.Exists(Path.Combine(home, ".config", "Zorvek", "zorvek.log")), $"no log under {home}/.config/Zorvek: {stderr}");
        Assert.Empty(Directory.GetFileSystemEntries(work));
        using var report = JsonDocument.Parse(stdout.Trim().Split('\n')[^1]);
        Assert.Equal(GameRun.PropsVersion(), report.RootElement.GetProperty("version").GetString());
        Directory.Delete(home, recursive: true);
        Directory.Delete(work, recursive: true);
    }
}
