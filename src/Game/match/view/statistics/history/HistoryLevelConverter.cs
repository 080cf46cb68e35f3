using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fennick.Table.BattleHistory;

/// <summary>The converter shape of the three stored levels: each writes its own record and reads any token.</summary>
public abstract class HistoryLevelConverter<T> : JsonConverter where T : class
{
    public override bool CanWrite => true;

    public override bool CanConvert(Type objectType) => true;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is T record)
            WriteRecord(writer, record);
        else
            writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        ReadRecord(JToken.Load(reader));

    protected abstract void WriteRecord(JsonWriter writer, T record);

    protected abstract T? ReadRecord(JToken? token);
}
