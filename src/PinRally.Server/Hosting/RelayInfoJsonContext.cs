using System.Text.Json.Serialization;

namespace PinRally.Server.Hosting;

[JsonSerializable(typeof(RelayInfo))]
internal sealed partial class RelayInfoJsonContext : JsonSerializerContext
{
}
