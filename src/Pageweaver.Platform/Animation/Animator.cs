using Pageweaver.Platform.Assets;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Platform.Animation;

/// <summary>
/// Plays an animator controller's states on its object: each frame the current state's clip advances
/// by the frame time times <see cref="Speed"/> and sets the object's scale, colour (of its sprite
/// renderer or user-interface element) and sprite where the clip has keys. A set trigger moves along
/// the first transition that listens for it. The animator has one layer, layer 0.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private AnimatorState? state;

    /// <summary>The controller whose states are played, or null; setting one enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller.IsAlive() ? controller : null;
        set
        {
            controller = value;
            EnterDefaultState();
        }
    }

    /// <summary>How fast clips advance: 1 plays a clip of one second in one second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The name of the state playing, or null.</summary>
    public string? CurrentStateName => state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime { get; private set; }

    /// <summary>The time into the current state as a fraction of its clip's length (above 1 once a clip that does not loop has run out).</summary>
    public float NormalizedTime => state is { Length: > 0 } s ? StateTime / s.Length : 0f;

    /// <summary>
    /// Plays a state by name. With <paramref name="normalizedTime"/> left at negative infinity a state
    /// that is already playing keeps its time and another starts from its beginning; otherwise the state
    /// jumps to that fraction of its clip.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer is not (-1 or 0))
        {
            Log.Warning("The animator of {0} has no layer {1}.", Name, layer);
            return;
        }

        if (Controller?.FindState(stateName) is not { } target)
        {
            Log.Warning("The animator of {0} has no state \"{1}\".", Name, stateName);
            return;
        }

        bool same = ReferenceEquals(target, state);
        state = target;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            StateTime = same ? StateTime : 0f;
        }
        else
        {
            StateTime = normalizedTime * target.Length;
        }
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Controller is { } c && !c.HasTrigger(name))
        {
            Log.Warning("The animator of {0} has no trigger \"{1}\".", Name, name);
            return;
        }

        triggers.Add(name);
    }

    /// <summary>Clears a trigger that no transition has used yet.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>True while the trigger is set and unused.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <inheritdoc />
    protected override void OnEnable() => EnterDefaultState();

    /// <inheritdoc />
    protected override void Update()
    {
        if (Controller is not { } c || state is null)
        {
            return;
        }

        // Indexed, not foreach: the list is seen through its interface, and enumerating that would allocate every frame for every word.
        var transitions = c.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if ((transition.From is null || transition.From == state.Name) && triggers.Contains(transition.Trigger) && c.FindState(transition.To) is { } to)
            {
                triggers.Remove(transition.Trigger);
                state = to;
                StateTime = 0f;
                Apply();
                return;
            }
        }

        StateTime += World.Clock.DeltaTime * Speed;
        if (!state.Loop && StateTime >= state.Length && state.Next is { } next && c.FindState(next) is { } following)
        {
            state = following;
            StateTime = 0f;
        }

        Apply();
    }

    private void EnterDefaultState()
    {
        triggers.Clear();
        state = Controller?.DefaultState is { } name ? Controller.FindState(name) : null;
        StateTime = 0f;
    }

    private void Apply()
    {
        if (state is null)
        {
            return;
        }

        float t = state.Loop && state.Length > 0 ? StateTime % state.Length : Math.Min(StateTime, state.Length);
        if (state.TrySampleScale(t, out var scale))
        {
            Transform.LocalScale = scale;
        }

        var renderer = GetComponent<SpriteRenderer>();
        var graphic = GetComponent<Graphic>();
        if (state.TrySampleColor(t, out var color))
        {
            if (renderer is not null)
            {
                renderer.Color = color;
            }
            else if (graphic is not null)
            {
                graphic.Color = color;
            }
        }

        if (state.TrySampleSprite(t, out var sprite) && sprite is not null)
        {
            if (renderer is not null)
            {
                renderer.Sprite = sprite;
            }
            else if (graphic is Image image)
            {
                image.Sprite = sprite;
            }
        }
    }
}
