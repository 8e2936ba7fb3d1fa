/*
 * Hands each game event to the local service first, then decides whether a copy also goes to the
 * outbox as a JSON text. Consent is not cached: the preference is read again for each event, while
 * a withdrawal call only clears rows still waiting. An event that breaks a limit is logged and
 * stays out of the outbox as a whole, but the local service has already had it.
 */
using System.Globalization;
using System.Text;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// Analytics that go to the online server once the player agreed to share them ("ShareStatistics" = 1 in the
/// preferences). Every event is kept in the local log as before; only with consent is it also put into the
/// outbox, which sends it in batches. Withdrawing consent drops whatever was not sent yet.
/// </summary>
public sealed class OnlineAnalytics : IAnalyticsService
{
    public const int MaxParameters = 16;
    public const int MaxNameLength = 64;
    public const int MaxTextLength = 100;

    /// <summary>Unsent statistics kept at most (single events, sealed batches); older ones give way.</summary>
    public const int MaxKeptEvents = 5000, MaxKeptBatches = 100;

    private readonly IAnalyticsService _local;
    private readonly Outbox _outbox;
    private readonly IPreferenceStore _prefs;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;

    public OnlineAnalytics(IAnalyticsService local, Outbox outbox, IPreferenceStore prefs, ILog log, Func<DateTime>? now = null)
    {
        _local = local;
        _outbox = outbox;
        _prefs = prefs;
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public bool NeedsConsent => true;

    /// <summary>
    /// Only the exact value 1 counts as consent; a preference changed elsewhere takes effect from
    /// the next event.
    /// </summary>
    public bool Sharing => _prefs.GetInt(Keepshot.PrefKeys.ShareStatistics, Keepshot.PrefKeys.NeverGiven) == 1;

    /// <summary>
    /// The choice is not stored here: Sharing follows the preference alone, so after a withdrawal
    /// events are still queued until the caller has changed that too.
    /// </summary>
    public void SetConsent(bool share)
    {
        if (share) return;
        int dropped = _outbox.DropEvents();
        if (dropped > 0) _log.Info($"Statistics are not shared any more: {dropped} unsent outbox row(s) dropped.");
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        _local.CustomEvent(name, parameters);
        if (!Sharing) return;
        // The limits are inclusive: 16 parameters pass, 17 do not.
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || parameters.Count > MaxParameters)
        {
            _log.Warning($"The statistic '{OnlineText.Shown(name, MaxNameLength)}' is not shared: its name or its {parameters.Count} parameters are out of bounds.");
            return;
        }
        string? body = null;
        try
        {
            body = Encoding.UTF8.GetString(OnlineJson.Object(w =>
            {
                w.WriteString("name", name);
                // The quoted Z is literal text, so the conversion before it must yield UTC; a time
                // of unspecified kind would be taken as local.
                w.WriteString("time", _now().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteStartObject("params");
                foreach (var (key, value) in parameters)
                {
                    if (string.IsNullOrEmpty(key) || key.Length > MaxNameLength) throw new ArgumentException("a parameter name is empty or too long");
                    switch (value)
                    {
                        case int or long or short or byte: w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        case string s when s.Length <= MaxTextLength: w.WriteString(key, s); break;
                        // Also reached by a text of 101 characters, a double or null; the throw
                        // abandons the half-written body, so one bad parameter costs the whole
                        // event.
                        default: throw new ArgumentException($"parameter '{key}' is not a small whole number, flag or text");
                    }
                }
                w.WriteEndObject();
            }));
        }
        catch (ArgumentException e)
        {
            _log.Warning($"The statistic '{OnlineText.Shown(name, MaxNameLength)}' is not shared: {e.Message}.");
            return;
        }
        // The GUID gives two otherwise equal events different keys; trimming runs only when Add
        // returns true.
        if (_outbox.Add(OutboxKind.Event, "event:" + Guid.NewGuid().ToString("N"), body)) _outbox.TrimEvents(MaxKeptEvents, MaxKeptBatches);
    }
}
