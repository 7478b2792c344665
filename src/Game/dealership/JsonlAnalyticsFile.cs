using System.Globalization;
using System.Text;
using System.Text.Json;
using Kerbside.Engine;

/// <summary>
/// Appends each event as one JSON object on a line of "analytics.jsonl" in the data folder, e.g.
/// <c>{"event":"level_started","level":3,"utc":"2026-12-23T19:30:00.000Z"}</c>; a level whose deal moved coins adds
/// <c>"coins"</c> (signed) and <c>"balance"</c>. A file that cannot be written loses the event, logged once, and the
/// game goes on.
/// </summary>
public sealed class JsonlAnalyticsFile : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Log m_Log;
    private bool m_Failing;

    public JsonlAnalyticsFile(string dataFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.Combine(dataFolder, FileName);
        m_Log = log;
    }

    public string FilePath { get; }

    public void Send(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        try
        {
            File.AppendAllText(FilePath, Format(e) + "\n", s_Utf8);
            m_Failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!m_Failing)
            {
                m_Log.Error($"Analytics could not be written to {FilePath}: {ex.Message}");
            }
            m_Failing = true;
        }
    }

    /// <summary>The event's line, without the line feed.</summary>
    public static string Format(AnalyticsEvent e)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", e.Event);
            json.WriteNumber("level", e.Level);
            if (e.Coins is int coins)
            {
                json.WriteNumber("coins", coins);
            }
            if (e.Balance is int balance)
            {
                json.WriteNumber("balance", balance);
            }
            json.WriteString("utc", e.Utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
