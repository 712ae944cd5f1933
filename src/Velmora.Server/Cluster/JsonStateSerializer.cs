using System.Text.Json;
using Orleans.Storage;

namespace Velmora.Server.Cluster;

/// <summary>Grain state in the cluster's database as plain JSON of the state's own type (no type names
/// stored, so a state reads back whichever silo wrote it), as the single server keeps it.</summary>
public sealed class JsonStateSerializer : IGrainStorageSerializer
{
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.General);

    public BinaryData Serialize<T>(T? input) => new(JsonSerializer.SerializeToUtf8Bytes(input, Json));

    public T Deserialize<T>(BinaryData input) => JsonSerializer.Deserialize<T>(input.ToMemory().Span, Json)!;
}
