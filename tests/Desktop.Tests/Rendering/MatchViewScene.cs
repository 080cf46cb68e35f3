using System.Numerics;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.TestFixtures.Match;
using Fennick.UI.PlayerControl;
using Fennick.Utils.AssetLoading;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The match view's drawing set: a camera over a lit ground, the competitor display with one character template, and
/// the real match client (serializer, pinger, preloader, match view) that a scripted match server drives.
/// </summary>
internal sealed class MatchViewScene
{
    public readonly HeadlessHost host = new();
    public readonly CompetitorsController competitors;
    public readonly GameClient client;
    public readonly MarksBuilder marks;
    private readonly EndpointEvent m_Endpoint = ConfigAsset.Create<EndpointEvent>();
    private readonly SOEvents.StringEvent m_Session = ConfigAsset.Create<SOEvents.StringEvent>();
    private readonly SOEvents.StringEvent m_Player = ConfigAsset.Create<SOEvents.StringEvent>();

    /// <param name="template">Builds the character template once the world is fresh.</param>
    /// <param name="wire">Sets the client's further fields before it is created.</param>
    public MatchViewScene(int width, int height, Vector3 cameraAt, Func<SceneObject> template, Action<GameClient>? wire = null)
    {
        host.Reset();
        Screen.SetSize(width, height);
        RenderSettings.ambientLight = new Color(0.25f, 0.25f, 0.28f, 1f);
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        camera.transform.SetPositionAndRotation(cameraAt, EngineMath.EulerToQuaternion(new Vector3(6f, 0f, 0f)));
        var view = camera.AddComponent<Camera>();
        view.fieldOfView = 45f;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = new Color(0.6f, 0.76f, 0.9f, 1f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.localEulerAngles = new Vector3(45f, -30f, 0f);
        var ground = Primitives.Create(PrimitiveType.Plane, "Ground");
        ground.transform.position = new Vector3(-37f, 0f, 60f);
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { color = new Color(0.43f, 0.54f, 0.27f, 1f) };

        competitors = new SceneObject("Competitors").AddComponent<CompetitorsController>();
        competitors.m_CharacterTemplates = [template()];

        var auth = Wire(Wire(Wire(ConfigAsset.Create<GameClientAuth>(), "m_PlayerSessionId", m_Session), "m_PlayerId", m_Player), "m_Endpoint", m_Endpoint);
        var pong = ConfigAsset.Create<Fennick.DataTransfer.Pong>();
        var root = new SceneObject("GameClient");
        root.SetActive(false);
        client = Wire(root.AddComponent<GameClient>(), "m_Auth", auth);
        wire?.Invoke(client);
        Wire(root.AddComponent<ClientSerializer>(), "m_Pong", pong);
        Wire(root.AddComponent<Pinger>(), "m_Pong", pong);
        var preloader = root.AddComponent<AssetPreloader>();
        preloader.m_OnPreloadDone = ConfigAsset.Create<SOEvents.BoolEvent>();
        var matchView = root.AddComponent<MatchView>();
        matchView.m_Competitors = competitors;
        matchView.m_AssetPreloader = preloader;
        ActionHudBuilder.Build().WireInto(matchView);
        marks = MarksBuilder.Build(view, MarkSprite());
        marks.WireInto(matchView, competitors);
        root.SetActive(true);
    }

    /// <summary>The content's mark picture.</summary>
    public static Sprite MarkSprite()
    {
        var texture = Texture2D.Load(Path.Combine(ContentFolder(), "sprites", "match", "mark.png"))
            ?? throw new InvalidOperationException("the mark sprite cannot be read");
        return Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    public static string ContentFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "catalog.json")))
                return candidate;
        }
        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>Signs the client in to the scripted match, which answers its handshake.</summary>
    public void Connect(ScriptedMatch script)
    {
        m_Player.value = "player-1";
        m_Session.value = "session-1";
        m_Endpoint.value = new EndpointEvent.Endpoint("127.0.0.1", script.port);
    }

    /// <summary>
    /// Draws over the repository's content, loaded with a cache folder of its own; a time-out names the warnings the
    /// run logged. The content and the world are gone afterwards.
    /// </summary>
    public RgbaImage DrawWithContent(string name, Func<AssetDatabase, RgbaImage> draw)
    {
        using var log = Log.Capture();
        var cache = Path.Combine(Path.GetTempPath(), $"fennick-{name}-golden-" + Guid.NewGuid().ToString("N"));
        try
        {
            ContentTypeRegistry.AddAssembly(typeof(MatchView).Assembly);
            ContentSystem.Initialize(new ContentOptions { root = ContentFolder(), cacheRoot = cache });
            return draw(ContentSystem.assets);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + ": " + string.Join(" | ", log.Lines.Where(l => l.level >= LogLevel.Warning).Take(20).Select(l => l.message)), e);
        }
        finally
        {
            ContentSystem.Shutdown();
            host.Reset();
            try
            {
                Directory.Delete(cache, true);
            }
            catch (IOException)
            {
            }
        }
    }

    public static T Wire<T>(T target, string field, object? value) where T : class
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var info = type.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
            if (info != null)
            {
                info.SetValue(target, value);
                return target;
            }
        }
        throw new InvalidOperationException($"{target.GetType().Name} has no field {field}");
    }
}
