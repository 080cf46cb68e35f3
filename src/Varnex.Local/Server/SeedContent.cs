using Newtonsoft.Json.Linq;
using Varnex.Local.Server.Economy;
using Varnex.Local.Server.Social;
using Varnex.Local.Server.Storage;

namespace Varnex.Local.Server;

/// <summary>The backend's content (content/backend/): the seed document of new accounts, rules and data modules.</summary>
internal sealed class SeedContent
{
    private SeedContent(JObject document, JObject config, JObject modules, EconomyTable economy, SocialRules social, StoreTable store)
    {
        Store = store;
        Document = document;
        Config = config;
        Modules = modules;
        Economy = economy;
        Social = social;
    }

    public JObject Document { get; }

    public JObject Config { get; }

    public JObject Modules { get; }

    /// <summary>Prices, instant prices and delivery times of everything the economy commands sell.</summary>
    public EconomyTable Economy { get; }

    /// <summary>The real-money products whose receipts the buy command checks.</summary>
    public StoreTable Store { get; }

    /// <summary>The rules of chat rooms and squads.</summary>
    public SocialRules Social { get; }

    public static SeedContent Load()
    {
        var economy = EconomyTable.Read(Read("economy.json"));
        return new(Read("seed-document.json"), Read("config.json"), Read("modules.json"), economy, SocialRules.Parse(Read("social.json")),
            StoreTable.Read(Read("store.json"), economy.Rewards));
    }

    internal static JObject Read(string name)
    {
        using var stream = typeof(SeedContent).Assembly.GetManifestResourceStream($"backend/{name}")
            ?? throw new InvalidDataException($"the backend content file {name} is not built in");
        using var reader = new StreamReader(stream);
        return AccountStore.ParseDocument(reader.ReadToEnd());
    }

    public IReadOnlyList<string> Nations => Config["nations"]?.Values<string>().OfType<string>().ToList() ?? new List<string>();

    public int CharacterSlots => Config.Value<int?>("characterSlots") ?? 3;
}
