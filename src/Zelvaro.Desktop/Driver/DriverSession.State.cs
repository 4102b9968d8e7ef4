/*
 * Answers the driver commands that work on the game beneath its screen: members reached by path,
 * saved preferences, the log, analytics, the autopilot, scenes, ads, network and focus. Dispatch
 * picks the handler, which checks what the request gave it, acts, and then builds its answer
 * between reply.Ok() and reply.Send(). A refusal is a thrown DriverError, which Execute turns into
 * a failed reply, so checks come before the action they guard. No handler here sets pending, so a
 * request is answered before Execute returns.
 */
using System.Globalization;
using System.Text.Json;
using Zelvaro.Game;

namespace Zelvaro.Desktop.Driver;

public sealed partial class DriverSession
{
    void Get(DriverRequest request)
    {
        var value = ObjectPath.Parse(request.String("path")).Get();
        SendValue(value);
    }

    /// <summary>
    /// The reply carries what path.Set returned, not the value the request sent, so a script should
    /// go by the answer.
    /// </summary>
    void Set(DriverRequest request)
    {
        var path = ObjectPath.Parse(request.String("path"));
        var value = path.Set(request.Require("value"));
        SendValue(value);
    }

    /// <summary>
    /// "args" may be left out, which calls with an empty list. The collected elements read from the
    /// request's JsonDocument, which Execute disposes once the command is done, so they must not be
    /// kept beyond this call.
    /// </summary>
    void Call(DriverRequest request)
    {
        var path = ObjectPath.Parse(request.String("path"));
        var args = new List<JsonElement>();
        if (request.Has("args"))
        {
            var list = request.Require("args");
            if (list.ValueKind != JsonValueKind.Array) throw new DriverError("\"args\" must be a list");
            foreach (var arg in list.EnumerateArray())
            {
                // Checked while the list is collected, before anything is called: [1, "a"] goes
                // through as two arguments, while [1, [2]] is refused and the call never happens.
                if (arg.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
                    throw new DriverError($"arguments are numbers, booleans, strings or null, not {DriverRequest.DescribeJson(arg)}");
                args.Add(arg);
            }
        }
        SendValue(path.Call(args));
    }

    /// <summary>
    /// The common ending of get, set and call; DriverValues.Write chooses the JSON form, and null
    /// may come here too.
    /// </summary>
    void SendValue(object? value)
    {
        var json = reply.Ok();
        json.WritePropertyName("value");
        DriverValues.Write(json, value);
        reply.Send();
    }

    void Prefs()
    {
        var json = reply.Ok();
        json.WritePropertyName("prefs");
        // The snapshot is JSON text already, so it goes in raw; written as a string it would
        // arrive quoted and escaped.
        json.WriteRawValue(PlayerPrefs.Store.SnapshotJson());
        reply.Send();
    }

    /// <summary>
    /// Writes one key through the game's own store, so it lands on the disk as the game's writes do.
    /// What the store would not give back at the next start (an empty key, a value that does not read
    /// back, a store past what it reads) is refused with the reason, and nothing changes.
    /// </summary>
    void SetPref(DriverRequest request)
    {
        var key = request.String("key");
        // The field's name picks the stored type, so there must be just one: {"int":1,"float":2}
        // finds two kinds, a request with only a key finds none, and both are refused.
        var kinds = new[] { "int", "float", "string" }.Where(request.Has).ToArray();
        if (kinds.Length != 1) throw new DriverError("\"setpref\" needs exactly one of \"int\", \"float\" or \"string\"");
        // Integer is given the bounds of int so that the cast fits. ConvertTo hands back a boxed
        // float, hence the unboxing cast.
        var value = kinds[0] switch
        {
            "int" => PreferenceValue.OfInt((int)request.Integer("int", int.MinValue, int.MaxValue)),
            "float" => PreferenceValue.OfFloat((float)DriverValues.ConvertTo(request.Require("float"), typeof(float), "\"float\"")!),
            _ => PreferenceValue.OfString(request.String("string")),
        };
        // TrySet returns null when it took the value and the reason when it did not, so the throw
        // comes before any reply is begun.
        if (PlayerPrefs.Store.TrySet(key, value) is { } refusal) throw new DriverError($"\"setpref\" was refused: {refusal}");
        var json = reply.Ok();
        WriteSaved(json);
        reply.Send();
    }

    /// <summary>
    /// "saved": whether the change (and every one before it) is on the disk, not just in memory; and
    /// when the file is written but its folder's flush failed, "durable": false with the reason.
    /// </summary>
    static void WriteSaved(Utf8JsonWriter json)
    {
        var store = PlayerPrefs.Store;
        // Read once, so that "saved" and the choice to write "durable" rest on the same answer.
        // With saved false, neither "durable" nor "warning" is written.
        var saved = store.Saved;
        json.WriteBoolean("saved", saved);
        if (saved && store.DurabilityProblem is { } problem)
        {
            json.WriteBoolean("durable", false);
            json.WriteString("warning", $"the change is in the file, but flushing its folder failed ({problem}): a power cut could still undo it; the flush is made again with the next write");
        }
    }

    /// <summary>
    /// A script reads the log in pieces by sending each reply's "next" as its next "since". With
    /// since 40 and three lines read, next is 43. With nothing read, since 500 and a log of 120
    /// lines, next falls back to 120, so that later lines are not missed.
    /// </summary>
    void LogLines(DriverRequest request)
    {
        var since = (int)request.Integer("since", 0, int.MaxValue, fallback: 0);
        var lines = Debug.LinesSince(since);
        var json = reply.Ok();
        json.WriteStartArray("lines");
        foreach (var line in lines) json.WriteStringValue(line);
        json.WriteEndArray();
        // Counted from what was read, so a line logged meanwhile by another thread is not skipped.
        json.WriteNumber("next", lines.Count > 0 ? since + lines.Count : Math.Min(since, Debug.LineCount));
        reply.Send();
    }

    void AnalyticsEvents()
    {
        // Only the in-memory service can list its events; with another one in use the request is
        // refused by that service's type name, instead of answering with an empty list.
        if (Analytics.Current is not InMemoryAnalytics recorder)
            throw new DriverError($"the analytics service in use ({Analytics.Current.GetType().Name}) keeps no record of its events");
        var json = reply.Ok();
        json.WriteStartArray("events");
        foreach (var recorded in recorder.Events)
        {
            // The braces are written here and the fields by the event itself, so WriteFields must
            // add only properties.
            json.WriteStartObject();
            recorded.WriteFields(json);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        reply.Send();
    }

    /// <summary>
    /// "on" counts as true when left out, and "style" may be absent: null is then handed to TrySet
    /// and the reply leaves the field out.
    /// </summary>
    void Autopilot(DriverRequest request)
    {
        var on = request.Bool("on", fallback: true);
        var style = request.OptionalString("style");
        var autopilot = DriverHooks.Autopilot ?? throw new DriverError("no vehicle to drive");
        if (!autopilot.TrySet(on, style, out var error)) throw new DriverError(error);
        var json = reply.Ok();
        json.WriteBoolean("on", on);
        if (style != null) json.WriteString("style", style);
        reply.Send();
    }

    void Load(DriverRequest request)
    {
        var index = (int)request.Integer("index", int.MinValue, int.MaxValue);
        // The whole int range is let through above, so that -1 or a number past the catalog gets
        // this message, which names the index.
        if (GameEngine.Current.Catalog.Get(index) == null || index < 0)
            throw new DriverError($"no scene with build index {index.ToString(CultureInfo.InvariantCulture)}");
        GameEngine.Current.LoadNow(index);
        // Comes after LoadNow because it reads the active scene: the reply shows where the game is
        // now, not the index asked for.
        SceneInfo();
    }

    void AdsState()
    {
        var ads = DriverHooks.Ads;
        var json = reply.Ok();
        // No ad network is an answer here, not an error: "showing" and "loaded" keep their places,
        // null and empty, so a script reads both cases alike, and "note" tells them apart.
        if (ads == null)
        {
            json.WriteNull("showing");
            json.WriteStartArray("loaded");
            json.WriteEndArray();
            json.WriteString("note", "no ad network is running");
            reply.Send();
            return;
        }
        json.WritePropertyName("showing");
        WriteAd(json, ads.Showing);
        json.WriteStartArray("loaded");
        foreach (var loaded in ads.Loaded) WriteAd(json, loaded);
        json.WriteEndArray();
        reply.Send();
    }

    /// <summary>
    /// Writes one value, null or an object, so the caller must have written the property name or
    /// opened the array first.
    /// </summary>
    static void WriteAd(Utf8JsonWriter json, DriverAdView? ad)
    {
        if (ad == null)
        {
            json.WriteNullValue();
            return;
        }
        json.WriteStartObject();
        json.WriteString("kind", ad.Kind);
        json.WriteString("unit", ad.Unit);
        json.WriteEndObject();
    }

    void CloseAd(DriverRequest request)
    {
        // The action is checked before the network, so a misspelt one is reported as such even
        // when no ad network is running.
        var action = request.String("do");
        if (action != "close") throw new DriverError($"unknown ad action \"{action}\" (the driver knows \"close\")");
        var ads = DriverHooks.Ads ?? throw new DriverError("no ad is shown: no ad network is running");
        if (!ads.TryClose(out var error)) throw new DriverError(error);
        reply.SendOk();
    }

    /// <summary>
    /// Online is always set as the local area network kind; a script cannot choose another. The
    /// value stays in Network after the reply.
    /// </summary>
    void NetworkReach(DriverRequest request)
    {
        var online = request.Bool("online");
        Network.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var json = reply.Ok();
        json.WriteBoolean("online", online);
        reply.Send();
    }

    /// <summary>The window gains or loses the focus, as when the player switches to another program and back.</summary>
    void Focus(DriverRequest request)
    {
        var focused = request.Bool("on");
        Hosting.AppFocus.Set(GameEngine.Current, focused);
        var json = reply.Ok();
        json.WriteBoolean("focused", focused);
        reply.Send();
    }
}
