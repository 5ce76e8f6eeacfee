using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Knotless.Platform;

/// <summary>Compact JSON text from a writer, byte for byte what the serializer's defaults write.</summary>
public static class JsonText
{
    public static string Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
