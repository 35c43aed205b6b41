using System.Diagnostics;

namespace StarTrace.Desktop.Tests.Support;

/// <summary>
/// A private Xvfb server on a free display number, shared by the window tests and stopped after them. It runs
/// with -noreset: an X server otherwise resets when its last client leaves and refuses connections meanwhile,
/// which the next program started would trip over.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private const int Width = 1280, Height = 720;
    private Process? _server;
    private readonly Lazy<string> _name;

    public XDisplay() => _name = new Lazy<string>(Start);

    /// <summary>The display, such as ":93"; starting the server on first use.</summary>
    public string Name => _name.Value;

    private string Start()
    {
        DisplayRequirements.Require();
        var failures = new List<string>();
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _server = p;
                return $":{n}";
            }
            failures.Add($":{n}");
            if (!p.HasExited) p.Kill();
            p.Dispose();
            if (failures.Count >= 5) break;
        }
        throw new InvalidOperationException("Xvfb did not start on any of " + string.Join(", ", failures));
    }

    public void Dispose()
    {
        if (_server == null) return;
        Tools.Stop(_server);
        _server.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class XDisplayCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display";
}
