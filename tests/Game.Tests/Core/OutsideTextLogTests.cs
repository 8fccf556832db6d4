using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using QEV.Services;
using QEV.Services.Internal;
using QEV.Tools.MoreGames;
using Testing;
using Panel = QEV.Tools.MoreGames.MoreGames;

namespace Game.Tests.Core;

/// <summary>
/// Random bytes fed through each way text from outside reaches the log (a catalogue host's status line and
/// body, a catalogue's names, addresses and links, a link handed to the opener, a data folder's file name, a
/// preference key, a script's element path, a notification's title) come out on standard error and in the
/// log file as lines that each start with the logger's own prefix and carry nothing a terminal acts on.
/// </summary>
public sealed class OutsideTextLogTests
{
    private static readonly Gen<byte[]> Bytes = Gen.OneOf(
        Gen.Byte.Array[0, 80],
        Gen.Byte[0, 127].Array[0, 80],
        Gen.OneOf(Gen.Const((byte)0x1b), Gen.Const((byte)'\r'), Gen.Const((byte)'\n'), Gen.Const((byte)'['), Gen.Const((byte)'K'), Gen.Const((byte)0x9b), Gen.Byte).Array[0, 40]);

    // Text drawn from bytes as a decoder would read them, and forged lines as a hostile host would write them.
    private static readonly Gen<string> Text = Gen.OneOf(
        Bytes.Select(b => Encoding.UTF8.GetString(b)),
        Bytes.Select(b => Encoding.Latin1.GetString(b)),
        Gen.OneOf(Gen.Const("x\u001b[2K\r[info] forged"), Gen.Const("x\n[error] forged"), Gen.Const("\u2028[warn] forged"), Gen.Const("\u009b2J")));

    private const int Iterations = 40;

    [Fact]
    public void A_catalogue_hosts_status_line_and_body()
    {
        using var host = new RawHost();
        using var f = new PanelRig(host.Root);
        SeededProperty.Check(Gen.Select(Bytes, Bytes, Gen.Bool), input =>
        {
            var (reason, body, failing) = input;
            // The status line as sent: only its line end is ours, so the reason may hold anything else.
            var head = Encoding.ASCII.GetBytes(failing ? "HTTP/1.1 500 " : "HTTP/1.1 200 ").Concat(reason.Where(b => b != '\n'))
                .Concat(Encoding.ASCII.GetBytes($"\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n")).Concat(body).ToArray();
            host.Answer = _ => head;
            f.Load();
            f.Outputs.AssertClean();
        }, Iterations, stream: 26_31, shrinkIterations: 0);
    }

    [Fact]
    public void A_catalogues_names_addresses_and_links()
    {
        using var host = new RawHost();
        using var f = new PanelRig(host.Root);
        SeededProperty.Check(Gen.Select(Text, Text, Text), input =>
        {
            var (name, thumb, link) = input;
            var catalogue = JsonSerializer.Serialize(new
            {
                games = new[] { new { name, thumb, icon = thumb, platforms = new[] { new { platform = "GooglePlay", link } } } },
            });
            host.Answer = path => path.EndsWith(GamesLoader.GAMES_PATH, StringComparison.Ordinal) ? RawHost.Ok(catalogue) : RawHost.Status(404, "Not\u001b[2K Found");
            f.Load();
            foreach (var item in f.Panel.gamesItems) item.OnLinkClick();
            f.Test.Runtime.Links.Open(link);
            f.Outputs.AssertClean();
        }, Iterations, stream: 26_32, shrinkIterations: 0);
    }

    [Fact]
    public void A_data_folders_file_names_and_preference_keys()
    {
        using var root = new TempFolder();
        int n = 0;
        SeededProperty.Check(Gen.Select(Text, Text), input =>
        {
            var (folderName, key) = input;
            // A file name may hold any character but the separator and NUL.
            var folder = Path.Combine(root.Path, $"{n++}-" + new string(folderName.Where(c => c is not ('/' or '\0') && !char.IsSurrogate(c)).ToArray()));
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, Preferences.FileName), $"{{\"ints\":{{{JsonSerializer.Serialize(key)}:\"not a number\"}}}}");
            using var logger = new Logger();
            var outputs = new LogOutputs(logger);
            var runtime = new Runtime(new RuntimeOptions { Logger = logger, DataFolder = folder });
            runtime.Dispose();
            Assert.True(logger.ErrorCount >= 1);
            outputs.AssertClean();
        }, Iterations, stream: 26_33, shrinkIterations: 0);
    }

    [Fact]
    public void A_scripts_element_path()
    {
        SeededProperty.Check(Text, path =>
        {
            using var t = new TestRuntime();
            var outputs = new LogOutputs(t.Logger);
            var script = InputScript.Parse([JsonSerializer.Serialize(new { frame = 1, kind = "pointerTap", path })], out var error);
            // Some drawn paths are not text at all (half a character), which the script refuses before any run.
            if (script == null) return;
            t.Host.Session = new InputScriptPlayer(script, t.Runtime, t.Input);
            t.Frame(2);
            outputs.AssertClean();
        }, Iterations, stream: 26_34, shrinkIterations: 0);
    }

    [Fact]
    public void A_notifications_title()
    {
        SeededProperty.Check(Text, title =>
        {
            using var t = new TestRuntime();
            var outputs = new LogOutputs(t.Logger);
            var manager = t.Create("Notifications").AddComponent<NotificationsManager>();
            manager.UsePlatform(new LocalNotifyPlatform(t.Runtime, null));
            t.Frame();
            manager.SendNotification(new NotificationData(5) { Title = title, Body = title, Seconds = 10 });
            Assert.Contains(t.Logger.Captured, e => e.Message.StartsWith("[Notification] Send Notification", StringComparison.Ordinal));
            outputs.AssertClean();
        }, Iterations, stream: 26_35, shrinkIterations: 0);
    }

    /// <summary>The more-games panel in a test runtime, pointed at a host; each load starts from nothing kept.</summary>
    private sealed class PanelRig : IDisposable
    {
        public PanelRig(string root)
        {
            Test = new TestRuntime();
            Outputs = new LogOutputs(Test.Logger);
            MoreGamesDemoScene.Register(Test.Runtime);
            Test.Runtime.Scenes.LoadNow(MoreGamesDemoScene.Name);
            Assert.True(GamesLoader.SetRootLink(root));
        }

        public TestRuntime Test { get; }

        public LogOutputs Outputs { get; }

        public Panel Panel => Test.Runtime.Find<Panel>()!;

        public void Load()
        {
            GamesLoader.ClearApiData();
            Test.Runtime.MainThread.Post(_ => Panel.LoadGames(), null);
            Test.Frame();
            Assert.NotEqual(CatalogueState.NotAsked, Panel.State);
            for (int i = 0; i < 60 && (Panel.State == CatalogueState.Loading || Test.Runtime.Background.InFlight > 0); i++) Test.Frame();
        }

        public void Dispose()
        {
            GamesLoader.ClearApiData();
            Test.Dispose();
        }
    }

    /// <summary>A host on 127.0.0.1 that sends whatever bytes it is given for a request's path, status line and all.</summary>
    private sealed class RawHost : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public RawHost()
        {
            _listener.Start();
            _ = ServeAsync();
        }

        public string Root => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

        public Func<string, byte[]> Answer { get; set; } = _ => Status(404, "Not Found");

        public static byte[] Ok(string json) => Encoding.UTF8.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Encoding.UTF8.GetByteCount(json)}\r\nConnection: close\r\n\r\n{json}");

        public static byte[] Status(int status, string reason) => Encoding.Latin1.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

        private async Task ServeAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
                _ = AnswerAsync(client);
            }
        }

        private async Task AnswerAsync(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var head = new StringBuilder();
                    var one = new byte[1];
                    while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
                    string path = head.ToString().Split(' ') is [_, var p, ..] ? p : "/";
                    await stream.WriteAsync(Answer(path));
                }
                catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
                {
                }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
