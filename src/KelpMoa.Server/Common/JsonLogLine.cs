using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace KelpMoa.Server.Common;

/// <summary>Named values a log line carries for a collector: <c>new LogFields { ["msg_id"] = 291 }</c>.</summary>
public sealed class LogFields : Dictionary<string, object?>;

/// <summary>
/// One log line as one JSON object: time, level, session, role, message and fields. Session and role
/// are 0 when the line concerns no session or no logged-in role yet.
/// </summary>
public static class JsonLogLine
{
    public static string Format(DateTimeOffset time, ServerLogLevel level, string message, long session, uint role, LogFields? fields)
    {
        using var buffer = new MemoryStream();
        // Chinese texts stay readable; a log line never lands in HTML, so the relaxed escaping is safe.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("level", level.ToString().ToLowerInvariant());
            json.WriteNumber("session", session);
            json.WriteNumber("role", role);
            json.WriteString("message", message);
            json.WriteStartObject("fields");
            foreach (var (name, value) in fields ?? [])
            {
                WriteField(json, name, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteField(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(name);
                break;
            case bool flag:
                json.WriteBoolean(name, flag);
                break;
            case int or long or uint or ushort or short or byte:
                json.WriteNumber(name, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case double or float:
                json.WriteNumber(name, Convert.ToDouble(value, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
