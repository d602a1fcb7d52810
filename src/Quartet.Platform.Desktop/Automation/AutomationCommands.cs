/*
 * Turns one automation request into one JSON reply. Serve passes the request to Answer, which
 * picks a handler by command; the handler returns the finished reply text, or null when the host
 * has taken the request over to answer it later. Handlers build replies through Ok and Error,
 * which share Write, so each reply is a single object that starts with "ok". Commands about
 * objects look them up with FindObject, and field and call go on through TryComponent to a
 * component. State is read from the engine's current scene and store and from the host at the time
 * of the request; nothing is cached here.
 */
using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;

namespace Quartet.Platform.Desktop.Automation;

/// <summary>
/// Answers automation requests on the game thread, between frames: what is on screen and where,
/// the stored keys, scene loads, component fields and methods, screenshots and frame figures.
/// </summary>
public sealed class AutomationCommands
{
    /// <summary>
    /// Used by Field, which may read private members; Call looks at public ones only.
    /// FlattenHierarchy adds the public and protected statics of base classes, but reflection still
    /// leaves out a base class's private members.
    /// </summary>
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    // The channel is read by test tools, not embedded in pages: keep quotes and non-ASCII text readable.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Engine _engine;
    private readonly IAutomationHost _host;

    public AutomationCommands(Engine engine, IAutomationHost host)
    {
        _engine = engine;
        _host = host;
    }

    /// <summary>Answers the request now, or hands it to the host to answer after the next frame (screenshots).</summary>
    public void Serve(AutomationRequest request)
    {
        string? reply;
        // A handler that throws still gets its caller a reply: the log takes the full exception,
        // the caller its type and message. Half-written JSON cannot leak out, because Write
        // returns text only once the object is closed.
        try
        {
            reply = Answer(request);
        }
        catch (Exception e)
        {
            _engine.Log.Warn($"automation request \"{request.Command}\" failed: {e}");
            reply = Error($"{request.Command} failed: {e.GetType().Name}: {e.Message}");
        }

        // Null means the host now holds the request and will answer it, so answering here as well
        // would give it two replies.
        if (reply is not null)
        {
            request.Answer(reply);
        }
    }

    public static string Error(string message) => Write(json =>
    {
        json.WriteBoolean("ok", false);
        json.WriteString("error", message);
    });

    /// <summary>
    /// The body runs inside the already open object, so it must write named properties and close
    /// whatever arrays or objects it opens. Without a body the reply is just {"ok":true}.
    /// </summary>
    public static string Ok(Action<Utf8JsonWriter>? body = null) => Write(json =>
    {
        json.WriteBoolean("ok", true);
        body?.Invoke(json);
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer holds back bytes until it is flushed, which disposing does; the buffer must
        // therefore be read only after this block, or the end of the text would be missing.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Commands match exactly, case included. Only the screenshot arm can give null; the others
    /// have their reply complete when they return.
    /// </summary>
    private string? Answer(AutomationRequest r) => r.Command switch
    {
        "scene" => Ok(j => j.WriteString("scene", _engine.CurrentScene.Name)),
        "objects" => Objects(),
        "find" => Find(r),
        "get" => Get(r),
        "set" => Set(r),
        "load" => Load(r),
        "field" => Field(r),
        "call" => Call(r),
        "screenshot" => Screenshot(r),
        "window" => Window(),
        "stats" => Stats(),
        "quit" => Quit(),
        _ => Error($"unknown command \"{r.Command}\""),
    };

    private string Objects() => Ok(json =>
    {
        json.WriteStartArray("objects");
        // Inactive and destroyed objects are left out here, while find can return an inactive one,
        // with "active" false.
        foreach (SceneObject o in _engine.CurrentScene.Objects)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed)
            {
                json.WriteStartObject();
                WriteObject(json, o);
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
    });

    private void WriteObject(Utf8JsonWriter json, SceneObject o)
    {
        json.WriteString("name", o.Name);
        json.WriteString("tag", o.Tag);
        json.WriteBoolean("active", o.ActiveInHierarchy && !o.IsDestroyed);
        json.WritePropertyName("rect");
        // The rectangle is worked out with the host's current letterbox, so it holds for the
        // window as it is now. An object without one gets a null "rect" rather than no property.
        WriteRect(json, ScreenRects.Of(o, _host.Letterbox));
        if (o.GetComponent<UiElement>() is { } ui)
        {
            json.WriteString("id", ui.EffectiveId);
            json.WriteString("type", ui.GetType().Name);
            // Only buttons and labels carry "text"; other elements stop at "id" and "type", and
            // objects with no UI element have neither.
            switch (ui)
            {
                case UiButton b:
                    json.WriteString("text", b.Text);
                    json.WriteBoolean("interactable", b.Interactable);
                    break;
                case UiLabel l:
                    json.WriteString("text", l.Text);
                    break;
            }
        }
    }

    private static void WriteRect(Utf8JsonWriter json, RectF? rect)
    {
        if (rect is not { } r)
        {
            json.WriteNullValue();
            return;
        }

        json.WriteStartArray();
        // The order is x, y, width, height. Each is rounded by itself, halves going to the even
        // number, so x plus width can miss the rounded right edge by one: x 10.4 and width 5.4
        // give 10 and 5, though the edge at 15.8 would round to 16.
        json.WriteNumberValue((int)MathF.Round(r.X));
        json.WriteNumberValue((int)MathF.Round(r.Y));
        json.WriteNumberValue((int)MathF.Round(r.Width));
        json.WriteNumberValue((int)MathF.Round(r.Height));
        json.WriteEndArray();
    }

    private string Find(AutomationRequest r)
    {
        string? name = r.Text("name");
        if (string.IsNullOrEmpty(name))
        {
            return Error("find needs \"name\"");
        }

        SceneObject? o = FindObject(name);
        return o is null ? Error($"no object named \"{name}\"") : Ok(json => WriteObject(json, o));
    }

    /// <summary>By object name, then UI id, then button caption; active objects before inactive ones.</summary>
    private SceneObject? FindObject(string name)
    {
        // One pass in scene order, with the first inactive match kept as a fallback. An active
        // match ends the search at once, even when an inactive one came earlier.
        SceneObject? inactive = null;
        foreach (SceneObject o in _engine.CurrentScene.Objects)
        {
            if (o.IsDestroyed || !Matches(o, name))
            {
                continue;
            }

            if (o.ActiveInHierarchy)
            {
                return o;
            }

            inactive ??= o;
        }

        return inactive;

        // The three keys are tested together on each object, so between active objects scene order
        // decides, not the kind of key: a button captioned "Play" that comes before an object
        // named "Play" is the one returned.
        static bool Matches(SceneObject o, string name) =>
            o.Name == name
            || (o.GetComponent<UiElement>() is { } ui && ui.EffectiveId == name)
            || (o.GetComponent<UiButton>() is { } b && b.Text == name);
    }

    private string Get(AutomationRequest r)
    {
        string? key = r.Text("key");
        if (string.IsNullOrEmpty(key))
        {
            return Error("get needs \"key\"");
        }

        // A missing "type" means string. "exists" is sent beside the value so that a caller can
        // tell a stored value from what the store gives for an absent key.
        string type = r.Text("type") ?? "string";
        var store = _engine.Store;
        return type switch
        {
            "string" => Ok(j => { j.WriteString("value", store.GetString(key)); j.WriteBoolean("exists", store.HasKey(key)); }),
            "int" => Ok(j => { j.WriteNumber("value", store.GetInt(key)); j.WriteBoolean("exists", store.HasKey(key)); }),
            "float" => Ok(j => { j.WriteNumber("value", store.GetFloat(key)); j.WriteBoolean("exists", store.HasKey(key)); }),
            _ => Error($"type must be string, int or float, not \"{type}\""),
        };
    }

    private string Set(AutomationRequest r)
    {
        string? key = r.Text("key");
        if (string.IsNullOrEmpty(key))
        {
            return Error("set needs \"key\"");
        }

        if (!r.Body.TryGetProperty("value", out JsonElement value))
        {
            return Error("set needs \"value\"");
        }

        string type = r.Text("type") ?? "string";
        bool saved;
        // The order of the cases matters: a known type whose guard fails drops to the unguarded
        // "string or int or float" case and is reported as a bad value, and only an unknown type
        // reaches default. For example, type int with the JSON string "5", with 2.5 or with
        // 3000000000 is a value that does not fit.
        switch (type)
        {
            case "string" when value.ValueKind == JsonValueKind.String:
                saved = _engine.Store.SetString(key, value.GetString()!);
                break;
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                saved = _engine.Store.SetInt(key, i);
                break;
            // The range is checked before the cast because a double too large for a float would
            // turn into infinity: 1e39 is a valid double but lies above float.MaxValue, about
            // 3.4e38, and is refused.
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && Math.Abs(d) <= float.MaxValue:
                saved = _engine.Store.SetFloat(key, (float)d);
                break;
            case "string" or "int" or "float":
                return Error($"value does not fit type {type}");
            default:
                return Error($"type must be string, int or float, not \"{type}\"");
        }

        // The value is kept for this run either way; the caller must know when it is not on disk.
        string reason = _engine.Store.NotSavedReason;
        return saved ? Ok() : Error($"the value is kept for this run but not saved: {(reason.Length > 0 ? reason : "the store does not save")}");
    }

    private string Load(AutomationRequest r)
    {
        string? scene = r.Text("scene");
        if (string.IsNullOrEmpty(scene))
        {
            return Error("load needs \"scene\"");
        }

        // The reply repeats the name asked for, not the engine's current scene; a false result is
        // reported as an unknown name.
        return _engine.LoadScene(scene) ? Ok(j => j.WriteString("scene", scene)) : Error($"no scene named \"{scene}\"");
    }

    private string Field(AutomationRequest r)
    {
        if (!TryComponent(r, out Component? component, out string? error))
        {
            return error!;
        }

        string? name = r.Text("field");
        if (string.IsNullOrEmpty(name))
        {
            return Error("field needs \"field\"");
        }

        Type type = component!.GetType();
        object? value;
        // A field wins over a property of the same name. Indexers and write-only properties count
        // as not found, since there is no index to pass or no getter to run.
        if (type.GetField(name, AnyMember) is { } field)
        {
            value = field.GetValue(field.IsStatic ? null : component);
        }
        else if (type.GetProperty(name, AnyMember) is { CanRead: true } property && property.GetIndexParameters().Length == 0)
        {
            // CanRead guarantees a getter, private or not. A getter that throws is not handled
            // here; the exception goes up to Serve.
            value = property.GetValue(property.GetMethod!.IsStatic ? null : component);
        }
        else
        {
            return Error($"{type.Name} has no field or property \"{name}\"");
        }

        return Ok(j =>
        {
            j.WritePropertyName("value");
            JsonValues.Write(j, value);
        });
    }

    private string Call(AutomationRequest r)
    {
        if (!TryComponent(r, out Component? component, out string? error))
        {
            return error!;
        }

        string? name = r.Text("method");
        if (string.IsNullOrEmpty(name))
        {
            return Error("call needs \"method\"");
        }

        // Missing "args", or "args" that is not an array, counts as no arguments, so only methods
        // without parameters can match.
        JsonElement[] args = r.Body.TryGetProperty("args", out JsonElement a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().ToArray() : [];
        Type type = component!.GetType();
        // The first overload with the right name, the right parameter count and convertible
        // arguments is called. Optional parameters count too: a method with two, one of them
        // optional, needs two arguments.
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            ParameterInfo[] ps = m.GetParameters();
            if (m.Name != name || ps.Length != args.Length || m.IsGenericMethodDefinition)
            {
                continue;
            }

            // The engine's own entry points (Invoke, StartRoutine …) call methods by name, private ones
            // included; through them a caller could reach what the component keeps to itself.
            if (!IsCallable(m))
            {
                // The test goes by declaring type, so a component's own override of ToString
                // passes while the one inherited from object ends here. The call is refused
                // outright, with no further overloads tried.
                return Error($"{type.Name}.{name} is an engine entry point and cannot be called from automation");
            }

            object?[] values = new object?[ps.Length];
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
            {
                fits = JsonValues.TryConvert(args[i], ps[i].ParameterType, out values[i]);
            }

            if (!fits)
            {
                // A failed conversion only rules out this overload; another with the same
                // parameter count may still take the arguments.
                continue;
            }

            object? result;
            try
            {
                result = m.Invoke(m.IsStatic ? null : component, values);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps whatever the method throws, so the inner exception is reported
                // to show the caller the real cause. This reply bypasses Serve's catch and is not
                // logged.
                return Error($"{type.Name}.{name} threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
            }

            return Ok(j =>
            {
                j.WritePropertyName("value");
                // A void method answers with a null value, just like a method that returned null.
                JsonValues.Write(j, m.ReturnType == typeof(void) ? null : result);
            });
        }

        return Error($"{type.Name} has no public method \"{name}\" taking {args.Length} argument(s) of those types");
    }

    /// <summary>A component's own public methods; not those every component inherits from the engine or from object.</summary>
    public static bool IsCallable(MethodInfo method) =>
        method.DeclaringType != typeof(Component) && method.DeclaringType != typeof(object);

    /// <summary>
    /// On true, component is set and error is null; on false, error is a complete JSON reply that
    /// the caller returns as it stands. The object may be inactive, since FindObject falls back to
    /// those.
    /// </summary>
    private bool TryComponent(AutomationRequest r, out Component? component, out string? error)
    {
        component = null;
        error = null;
        string? objectName = r.Text("object");
        string? typeName = r.Text("component");
        if (string.IsNullOrEmpty(objectName) || string.IsNullOrEmpty(typeName))
        {
            error = Error($"{r.Command} needs \"object\" and \"component\"");
            return false;
        }

        SceneObject? o = FindObject(objectName);
        if (o is null)
        {
            error = Error($"no object named \"{objectName}\"");
            return false;
        }

        foreach (Component c in o.Components)
        {
            Type t = c.GetType();
            // Only the exact runtime type's short or full name matches, not a base class's. When
            // an object has several components of the type, the first one not destroyed is taken.
            if (!c.IsDestroyed && (t.Name == typeName || t.FullName == typeName))
            {
                component = c;
                return true;
            }
        }

        error = Error($"'{o.Name}' has no component {typeName}");
        return false;
    }

    private string? Screenshot(AutomationRequest r)
    {
        string? path = r.Text("path");
        if (string.IsNullOrEmpty(path))
        {
            return Error("screenshot needs \"path\"");
        }

        // The host is given the validated full path, not the text from the request, and a refused
        // path is answered at once without reaching the host.
        if (!ScreenshotPath.TryValidate(path, out string full, out string? why))
        {
            return Error(why!);
        }

        _host.CaptureNextFrame(full, r);
        return null;
    }

    private string Window() => Ok(json =>
    {
        // The plain x, y, width and height are the client area's; "canvas" is the letterbox's
        // offset and size, from the same letterbox that object rectangles are worked out with.
        var b = _host.ClientBounds;
        Letterbox lb = _host.Letterbox;
        json.WriteNumber("x", b.X);
        json.WriteNumber("y", b.Y);
        json.WriteNumber("width", b.Width);
        json.WriteNumber("height", b.Height);
        json.WriteStartArray("canvas");
        json.WriteNumberValue(lb.OffsetX);
        json.WriteNumberValue(lb.OffsetY);
        json.WriteNumberValue(lb.Width);
        json.WriteNumberValue(lb.Height);
        json.WriteEndArray();
        json.WriteNumber("scale", lb.Scale);
        json.WriteBoolean("fullscreen", _host.IsFullScreen);
        json.WriteStartArray("backbuffer");
        json.WriteNumberValue(_host.BackBufferSize.X);
        json.WriteNumberValue(_host.BackBufferSize.Y);
        json.WriteEndArray();
    });

    private string Stats() => Ok(json =>
    {
        var s = _host.Stats;
        // Figures are rounded only for reading. The JSON writer refuses NaN and infinity, so one
        // such figure would turn the whole reply into an error through Serve.
        json.WriteNumber("fps", Math.Round(s.Fps, 1));
        json.WriteNumber("mean_ms", Math.Round(s.MeanMs, 3));
        json.WriteNumber("p99_ms", Math.Round(s.P99Ms, 3));
        json.WriteNumber("max_ms", Math.Round(s.MaxMs, 3));
        json.WriteNumber("draw_calls", s.LastDrawCalls);
        json.WriteNumber("alloc_bytes_per_frame", Math.Round(s.MeanAllocatedBytes, 1));
        json.WriteNumber("frames", s.TotalFrames);
        json.WriteNumber("drawn_frames", s.DrawnFrames);
        json.WriteNumber("partial_frames", s.PartialFrames);
        json.WriteNumber("moved_frames", s.MovedFrames);
        json.WriteNumber("startup_ms", Math.Round(_host.StartupMs, 1));
        (string openScene, double openMs) = _host.LastOpen;
        json.WriteString("open_scene", openScene);
        json.WriteNumber("open_ms", Math.Round(openMs, 1));
        (long pictureBytes, IReadOnlyList<string> groups) = _host.HeldPictures;
        // Megabytes here and below are 1048576 bytes, to one decimal: 1600000 bytes show as 1.5.
        json.WriteNumber("pictures_mb", Math.Round(pictureBytes / 1048576.0, 1));
        json.WriteStartArray("picture_groups");
        foreach (string g in groups)
        {
            json.WriteStringValue(g);
        }

        json.WriteEndArray();
        // Passing false avoids forcing a collection, so asking for figures does not disturb the
        // frames being measured, but the number can include garbage not yet collected.
        json.WriteNumber("managed_mb", Math.Round(GC.GetTotalMemory(false) / 1048576.0, 1));
        json.WriteNumber("managed_committed_mb", Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0, 1));
        json.WriteNumber("rss_mb", Math.Round(Diagnostics.ProcessMemory.RssMb(), 1));
        json.WriteNumber("peak_rss_mb", Math.Round(Diagnostics.ProcessMemory.PeakRssMb(), 1));
    });

    private string Quit()
    {
        // The reply is built and sent only after this call returns, so the host's Quit has to come
        // back for the caller to hear "ok".
        _host.Quit();
        return Ok();
    }
}
