/*
 * Turns an animator's JSON into named states and ordered transitions that can then be queried by
 * name or trigger. Parse checks the outer shape, ParseStates walks the two lists, and ParseState
 * builds each clip, with ParseKeys reading the scale and colour tracks. The constructor comes last
 * and settles duplicate names and the starting state. Bad input leaves Parse as an
 * InvalidDataException, which AssetBundle.Load logs as a refused asset before keeping null for it.
 */
using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Rendering;

namespace Pageweaver.Platform.Assets;

/// <summary>Animator states by name, the state an animator starts in, and the triggers that move between states.</summary>
public sealed class AnimatorController : Asset
{
    /// <summary>
    /// Filled only by the constructor. Ordinal comparison makes names case-sensitive, so "Idle" and
    /// "idle" are two states.
    /// </summary>
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);

    /// <summary>Makes a controller; the first of several states of one name is kept.</summary>
    public AnimatorController(string name, IEnumerable<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions, string? defaultState)
        : base(name)
    {
        foreach (var state in states)
        {
            // Add would throw on a repeated name, and the indexer would let the later state win.
            this.states.TryAdd(state.Name, state);
        }

        // The list is kept by reference, so changes made to it by the caller would show here.
        Transitions = transitions;
        // Must follow the loop, since it looks in the filled dictionary. A name that matches no
        // state becomes null, so a non-null DefaultState can be found with FindState.
        DefaultState = defaultState is not null && this.states.ContainsKey(defaultState) ? defaultState : null;
    }

    /// <inheritdoc />
    public override AssetKind Kind => AssetKind.AnimatorController;

    /// <summary>The states by name.</summary>
    public IReadOnlyDictionary<string, AnimatorState> States => states;

    /// <summary>The transitions, tried in order.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The state an animator enters when it starts, or null for none.</summary>
    public string? DefaultState { get; }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name) => states.GetValueOrDefault(name);

    /// <summary>True when some transition listens for the trigger.</summary>
    public bool HasTrigger(string trigger) => Transitions.Any(t => t.Trigger == trigger);

    /// <summary>Reads a controller from its JSON file; sprite names are looked up through <paramref name="findSprite"/>.</summary>
    internal static AnimatorController Parse(string name, string json, Func<string, Sprite?> findSprite)
    {
        JsonElement root;
        try
        {
            root = JsonElement.Parse(json);
        }
        catch (JsonException ex)
        {
            // Messages start with a verb because AssetBundle.Load puts "its file ..." in front of
            // them; JsonException itself is not among the exceptions it catches.
            throw new InvalidDataException($"is not valid JSON ({ex.Message})", ex);
        }

        // The kind is tested first, so properties are sought only on an object. An empty "states"
        // array passes and gives a controller without states.
        if (root.ValueKind != JsonValueKind.Object || !JsonValues.TryGetProperty(root, "states", out var stateList) || stateList.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("is not an animator controller: it has no \"states\" array");
        }

        // Only InvalidOperationException is converted here; the InvalidDataExceptions thrown
        // further down pass through with their more precise messages.
        try
        {
            return ParseStates(name, root, stateList, findSprite);
        }
        catch (InvalidOperationException ex)
        {
            // A value of the wrong shape where an array or object belongs.
            throw new InvalidDataException($"is not an animator controller ({ex.Message})", ex);
        }
    }

    private static AnimatorController ParseStates(string name, JsonElement root, JsonElement stateList, Func<string, Sprite?> findSprite)
    {
        var parsed = new List<AnimatorState>();
        foreach (var state in stateList.EnumerateArray())
        {
            parsed.Add(ParseState(state, findSprite));
        }

        var transitions = new List<AnimatorTransition>();
        // "transitions" may be absent, which leaves the list empty; a value that is not an array
        // makes EnumerateArray throw, and Parse converts that.
        if (JsonValues.TryGetProperty(root, "transitions", out var transitionList))
        {
            foreach (var transition in transitionList.EnumerateArray())
            {
                // Both names are required: one incomplete transition rejects the whole controller
                // instead of being skipped.
                if (!JsonValues.TryGetProperty(transition, "trigger", out var trigger) || !JsonValues.TryString(trigger, out var triggerName)
                    || !JsonValues.TryGetProperty(transition, "to", out var to) || !JsonValues.TryString(to, out var toName))
                {
                    throw new InvalidDataException("is not an animator controller: a transition lacks its \"trigger\" or \"to\"");
                }

                // A "from" that is missing or cannot be read as a string becomes null, which means
                // any state.
                string? from = JsonValues.TryGetProperty(transition, "from", out var fromValue) && JsonValues.TryString(fromValue, out var fromName) ? fromName : null;
                transitions.Add(new AnimatorTransition(from, triggerName, toName));
            }
        }

        string? defaultState = JsonValues.TryGetProperty(root, "defaultState", out var d) && JsonValues.TryString(d, out var dName) ? dName : null;
        return new AnimatorController(name, parsed, transitions, defaultState);
    }

    private static AnimatorState ParseState(JsonElement state, Func<string, Sprite?> findSprite)
    {
        if (!JsonValues.TryGetProperty(state, "name", out var nameValue) || !JsonValues.TryString(nameValue, out var stateName))
        {
            throw new InvalidDataException("is not an animator controller: a state has no \"name\"");
        }

        // The cast to a nullable gives the lambda a type from which T is inferred; null tells
        // ParseKeys that the value could not be read.
        var scale = ParseKeys(state, "scale", stateName, v => JsonValues.TryVector3(v, out var s) ? s : (Vector3?)null);
        var color = ParseKeys(state, "color", stateName, v => JsonValues.TryColor(v, out var c) ? c : (Color?)null);
        var sprites = new List<Keyframe<Sprite?>>();
        if (JsonValues.TryGetProperty(state, "sprites", out var spriteKeys))
        {
            foreach (var key in spriteKeys.EnumerateArray())
            {
                if (!JsonValues.TryGetProperty(key, "time", out var t) || !JsonValues.TryFloat(t, out var time)
                    || !JsonValues.TryGetProperty(key, "sprite", out var s) || !JsonValues.TryString(s, out var spriteName))
                {
                    throw new InvalidDataException($"is not an animator controller: a sprite key of state \"{stateName}\" needs \"time\" and \"sprite\"");
                }

                // A sprite that findSprite does not find stays as a key with a null value, so the
                // key keeps its place in time and sampling there gives null.
                sprites.Add(new Keyframe<Sprite?>(time, findSprite(spriteName)));
            }
        }

        // DefaultIfEmpty supplies 0 for a state without keys, where Max would otherwise throw.
        float lastKey = scale.Select(k => k.Time).Concat(color.Select(k => k.Time)).Concat(sprites.Select(k => k.Time)).DefaultIfEmpty(0f).Max();
        // A positive "length" wins, even one shorter than the last key. Otherwise the last key's
        // time is used, but at least 1/60 second, so the length stays above zero: keys ending at
        // 0.75 give 0.75, and no keys give about 0.017.
        float length = JsonValues.TryGetProperty(state, "length", out var l) && JsonValues.TryFloat(l, out var lv) && lv > 0 ? lv : Math.Max(lastKey, 1f / 60f);
        bool loop = JsonValues.TryGetProperty(state, "loop", out var lp) && JsonValues.TryBool(lp, out var lpv) && lpv;
        string? next = JsonValues.TryGetProperty(state, "next", out var n) && JsonValues.TryString(n, out var nv) ? nv : null;
        return new AnimatorState(stateName, length, loop, scale, color, sprites, next);
    }

    /// <summary>
    /// Reads one optional track. An absent track gives an empty list, for which AnimatorState's
    /// sampling returns false. The struct constraint makes T? a real nullable, so a null from read
    /// marks an unreadable value.
    /// </summary>
    private static List<Keyframe<T>> ParseKeys<T>(JsonElement state, string key, string stateName, Func<JsonElement, T?> read) where T : struct
    {
        var keys = new List<Keyframe<T>>();
        if (!JsonValues.TryGetProperty(state, key, out var list))
        {
            return keys;
        }

        foreach (var item in list.EnumerateArray())
        {
            if (!JsonValues.TryGetProperty(item, "time", out var t) || !JsonValues.TryFloat(t, out var time)
                || !JsonValues.TryGetProperty(item, "value", out var v) || read(v) is not { } value)
            {
                throw new InvalidDataException($"is not an animator controller: a \"{key}\" key of state \"{stateName}\" needs \"time\" and \"value\"");
            }

            keys.Add(new Keyframe<T>(time, value));
        }

        // Sampling takes the first key later than the asked time and blends from the one before
        // it, so times must ascend. With keys written as 0.5 then 0, sorting gives 0 then 0.5, and
        // time 0.25 blends halfway.
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        return keys;
    }
}
