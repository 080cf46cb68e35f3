using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Desktop.Tests.Rendering;
using Varnex.Local;

namespace Desktop.Tests;

/// <summary>
/// The desktop signs in on the embedded backend and the menu shows the player's nickname and currencies; a change
/// stored through the backend between two runs shows in the second.
/// </summary>
public unsafe class MenuPlayerScreenshotTests
{
    private const int Width = 640;
    private const int Height = 360;

    // the player row: anchored from 0.87 to 0.97 of the height, counted from the bottom
    private const int RowTop = (int)(Height * 0.03f);
    private const int RowBottom = (int)(Height * 0.13f);

    private static readonly string[] s_Row = ["PlayerName", "PlayerGold", "PlayerDiamonds"];

    private static string? Shown(string name) => Engine.SceneObject.Find(name)?.GetComponent<Engine.UI.Text>()?.text;

    /// <summary>One run of the game; its screenshot is taken once the row shows the expected texts.</summary>
    private static (RgbaImage Row, string?[] Texts) Run(string folder, params string[] expected) => Run(folder, null, expected);

    /// <summary>The same, and the frame is also held while <paramref name="whileShown"/> says so.</summary>
    private static (RgbaImage Row, string?[] Texts) Run(string folder, Func<bool>? whileShown, params string[] expected)
    {
        string path = Path.Combine(Path.GetTempPath(), $"fennick-menu-player-{Guid.NewGuid():N}.png");
        // a fresh engine state (a run ends by asking the application to quit) over this test's own data folder
        new Engine.HeadlessHost().Reset();
        Engine.Application.SetDataPath(folder);
        var texts = new string?[s_Row.Length];
        DesktopApp.holdLastFrame = () =>
        {
            for (int i = 0; i < s_Row.Length; i++)
                texts[i] = Shown(s_Row[i]);
            return whileShown?.Invoke() == true || !texts.SequenceEqual(expected);
        };
        try
        {
            // no frame count: the shot waits for the player's values, then for the texts
            int rc = Program.Main(["--hidden", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), "--screenshot", path]);
            Assert.Equal(0, rc);
            var image = RgbaImage.Load(path);
            var row = new byte[Width * (RowBottom - RowTop) * 4];
            Array.Copy(image.pixels, RowTop * Width * 4, row, 0, row.Length);
            return (new RgbaImage(Width, RowBottom - RowTop, row), texts);
        }
        finally
        {
            DesktopApp.holdLastFrame = null;
            File.Delete(path);
            new Engine.HeadlessHost().Reset();
        }
    }

    private static int LightPixels(RgbaImage image, int fromX, int toX)
    {
        int count = 0;
        for (int y = 0; y < image.height; y++)
            for (int x = fromX; x < toX; x++)
                if (image.Grey(x, y) > 170)
                    count++;
        return count;
    }

    /// <summary>Pixels of the name half of the row that differ between two runs.</summary>
    private static int NameDifference(RgbaImage first, RgbaImage second)
    {
        int differing = 0;
        for (int y = 0; y < first.height; y++)
            for (int x = 0; x < Width / 2; x++)
                if (Math.Abs(first.Grey(x, y) - second.Grey(x, y)) > GoldenImage.PixelThreshold)
                    differing++;
        return differing;
    }

    private static byte* Utf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var memory = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(memory, bytes.Length));
        return memory;
    }

    private static void SetText(nint settings, string entryPoint, string value)
    {
        var text = Utf8(value);
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport(entryPoint))(settings, text);
        NativeMemory.Free(text);
    }

    /// <summary>A session of another program on the backend's C entry points: the same player takes a new nickname.</summary>
    private static void RenameThroughTheBackend(string folder, string player, string nick)
    {
        LocalExports.Restart(new Varnex.Local.Server.BackendOptions { DataDirectory = folder });
        ((delegate* unmanaged<nint, nint, nint, nint, nint, nint, nint>)LocalExports.GetExport("Varnex_Manager_Manager"))(0, 0, 0, 0, 0, 0);
        var settings = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))();
        var key = Environment.GetEnvironmentVariable("FENNICK_BACKEND_KEY");
        SetText(settings, "Varnex_Settings_SetSecretKey", string.IsNullOrEmpty(key) ? File.ReadAllText(Path.Combine(folder, "backend.key")).Trim() : key);
        var id = Utf8(player);
        ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_Settings_SetGooglePlayIdentifier"))(settings, id, 1);
        NativeMemory.Free(id);
        var host = Utf8("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        NativeMemory.Free(host);
        Assert.Equal(1, ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server));
        var pump = (delegate* unmanaged<float, void>)LocalExports.GetExport("Varnex_Manager_OnUpdate");
        pump(0.1f);
        SetText(settings, "Varnex_Settings_SetNick", nick);
        pump(0.1f);
        ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Manager_Release"))();
        LocalExports.Restart();
    }

    [Fact]
    public void TheMenuShowsTheSeedPlayerAndAfterAChangeThroughTheBackendTheNewNickname()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-menu-player-").FullName;
        try
        {
            // a fresh account: the signed-in platform name and the seed document's gold and diamonds
            var first = Run(folder, "Player", "2500", "50");
            Assert.Equal(new string?[] { "Player", "2500", "50" }, first.Texts);
            Assert.True(LightPixels(first.Row, 0, Width / 2) > 150, "the nickname is not drawn");
            Assert.True(LightPixels(first.Row, Width / 2, Width) > 300, "the currencies are not drawn");

            RenameThroughTheBackend(folder, Platform.GameServices.current.userId, "Marksman");

            var second = Run(folder, "Marksman", "2500", "50");
            Assert.Equal(new string?[] { "Marksman", "2500", "50" }, second.Texts);
            Assert.True(NameDifference(first.Row, second.Row) > 200, "the second run draws the same nickname");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ANicknameChangedThroughTheGamesEditnickShowsInTheNameRowAtTheNextStart()
    {
        string folder = Directory.CreateTempSubdirectory("fennick-menu-nick-").FullName;
        try
        {
            string? outcome = null;
            bool sent = false;
            var first = Run(folder, () =>
            {
                // once signed in: the row shows the first name
                if (!sent && Shown("PlayerName") == "Player")
                {
                    sent = true;
                    Fennick.VarnexChangeNick.Send("Marksman", new Fennick.VarnexChangeNick.Delta(0), () => outcome = "changed", () => outcome = "refused");
                }
                return outcome == null;
            }, "Marksman", "2500", "50");
            // the backend's rename reaches the name row within the same run
            Assert.Equal("changed", outcome);

            var second = Run(folder, "Marksman", "2500", "50");
            Assert.Equal(new string?[] { "Marksman", "2500", "50" }, second.Texts);
            Assert.True(NameDifference(first.Row, second.Row) < 200, "the second run draws another nickname");
            Assert.True(LightPixels(second.Row, 0, Width / 2) > 150, "the nickname is not drawn");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
