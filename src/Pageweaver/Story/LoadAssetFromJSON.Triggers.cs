using System.Diagnostics.CodeAnalysis;
using Pageweaver.Interaction;
using Pageweaver.Performance;
using Pageweaver.Platform.Animation;
using Pageweaver.Platform.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;
using Pageweaver.StoryDocument;

namespace Pageweaver.Story;

/// <summary>The page loader's trigger wiring: performances registered on the page's graphics, and words and graphics paired.</summary>
public partial class LoadAssetFromJSON
{
    /// <summary>
    /// Turns every trigger of the current page into performances on its graphic, one per prompt (a page turn once,
    /// under Click), and pairs the trigger's words and graphics with it. A trigger whose parameter text cannot be read is
    /// skipped with one error naming it and its page, and the others are wired as usual.
    /// </summary>
    public void LoadTriggers()
    {
        if (!ValidatePageNumber(pageNumber))
        {
            Log.Error("Unable to validate page index");
            return;
        }

        if (PageAt(pageNumber)?.triggers is not { } triggers)
        {
            Log.Error("Page triggers object is null, not loading any triggers");
            return;
        }

        for (int t = 0; t < triggers.Length; t++)
        {
            if (triggers[t] is { } trigger)
            {
                LoadTrigger(trigger, t);
            }
        }
    }

    /// <summary>
    /// Fills a record's invoker list for one prompt of a trigger: the graphic itself for Click, the trigger's invoking
    /// objects otherwise; for PairedClick it also pairs the trigger's words and graphics with the trigger's graphic, each
    /// pair once however many triggers or prompts name it.
    /// </summary>
    public void UpdateInvokers(PerformanceParams i_rcParams, PromptType i_ePrompt, PerformanceInvoker?[]? i_rcEntries, List<SceneObject> i_rcInvokingObjects, GTinkerGraphic i_rcGraphic)
    {
        if (i_ePrompt == PromptType.Click)
        {
            i_rcParams.InvokerList.Add(i_rcGraphic.SceneObject);
            return;
        }

        i_rcParams.InvokerList.AddRange(i_rcInvokingObjects);
        if (i_ePrompt != PromptType.PairedClick)
        {
            return;
        }

        foreach (var entry in i_rcEntries ?? [])
        {
            if (entry is null)
            {
                continue;
            }

            if (entry.invokerType == TriggerInvokerType.Text && ValidateTinkerTextObject(entry.invokerID))
            {
                var wordObject = tinkerTextObjects[entry.invokerID];
                if (wordObject.IsAlive() && wordObject.GetComponent<GTinkerText>() is { } word)
                {
                    word.AddPairedGraphic(i_rcGraphic);
                    if (entry.symmetricallyPaired)
                    {
                        i_rcGraphic.AddPairedObject(wordObject);
                    }
                }
            }
            else if (entry.invokerType == TriggerInvokerType.Actor && ValidateTinkerGraphicObject(entry.invokerID))
            {
                var graphicObject = tinkerGraphicObjects[entry.invokerID];
                if (graphicObject.IsAlive() && graphicObject.GetComponent<GTinkerGraphic>() is { } graphic)
                {
                    graphic.AddPairedObject(i_rcGraphic.SceneObject);
                }
            }
        }
    }

    /// <summary>The parameter record a trigger of <paramref name="i_eType"/> reads its <c>Params</c> into; none for the types that build nothing.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public static Type? GetParamsType(TriggerType i_eType) => i_eType switch
    {
        TriggerType.Navigation => typeof(NavigationParams),
        TriggerType.Animation => typeof(SpriteAnimationParams),
        TriggerType.Highlight => typeof(HighlightParams),
        TriggerType.Move => typeof(MoveParams),
        TriggerType.Rotate => typeof(RotateParams),
        TriggerType.Scale => typeof(ScaleParams),
        _ => null,
    };

    /// <summary>
    /// Reads <paramref name="i_strParams"/> into a new parameter record of the trigger type, as the trigger wiring does;
    /// none for the types that build nothing, and for missing or empty text or a JSON null, after which the wiring builds nothing.
    /// </summary>
    /// <exception cref="RecordFormatException">The text is not JSON, or a value does not fit its field of the record.</exception>
    public static PerformanceParams? ReadParams(TriggerType i_eType, string? i_strParams)
    {
        if (GetParamsType(i_eType) is not { } recordType)
        {
            return null;
        }

        // A document's "Params": null reads as a null text; like an empty text it gives no record.
        return (PerformanceParams?)RecordReader.FromJson(i_strParams ?? string.Empty, recordType);
    }

    /// <summary>The object a prompt of that type comes from: the actor for Click, the paired actor for PairedClick and AutoPlay, none otherwise.</summary>
    public static SceneObject? GetInvoker(PromptType i_ePrompt, SceneObject? i_rcActor, SceneObject? i_rcPairedActor) => i_ePrompt switch
    {
        PromptType.Click => i_rcActor,
        PromptType.PairedClick or PromptType.AutoPlay => i_rcPairedActor,
        _ => null,
    };

    private void LoadTrigger(TriggerClass trigger, int t)
    {
        var invokingObjects = new List<SceneObject>();
        foreach (var entry in trigger.invokers ?? [])
        {
            if (entry is null)
            {
                continue;
            }

            var objects = entry.invokerType == TriggerInvokerType.Text ? tinkerTextObjects : tinkerGraphicObjects;
            if (entry.invokerID >= 0 && entry.invokerID < objects.Count && objects[entry.invokerID].IsAlive())
            {
                invokingObjects.Add(objects[entry.invokerID]);
            }
            else
            {
                Log.Warning("Unable to find text object ({0}) on page ({1}) from trigger ({2})", entry.invokerID, pageNumber, t);
            }
        }

        if (!ValidateTinkerGraphicObject(trigger.sceneObjectId))
        {
            Log.Error("Unable to validate tinker graphic object ({0})", trigger.sceneObjectId);
            return;
        }

        var graphicObject = tinkerGraphicObjects[trigger.sceneObjectId];
        if (!graphicObject.IsAlive())
        {
            Log.Error("Unable to find graphic object ({0}) on page ({1}) from trigger ({2})", trigger.sceneObjectId, pageNumber, t);
            return;
        }

        if (graphicObject.GetComponent<GTinkerGraphic>() is not { } graphic)
        {
            Log.Error("Unable to get GTinkerGraphic component from graphic object");
            return;
        }

        if (trigger.Params is null)
        {
            // A JSON null where the parameters' text belongs reads as empty text: each prompt is skipped, as for empty Params.
            // It stays empty in the document, so a later visit to the page does not say it again.
            Log.Warning("Trigger ({0}) on page ({1}) has null Params; it is read as empty and adds no performance.", t, pageNumber);
            trigger.Params = string.Empty;
        }

        if (!CanReadParams(trigger, t))
        {
            return;
        }

        var prompts = trigger.prompts ?? [];
        switch (trigger.type)
        {
            case TriggerType.Navigation:
                LoadNavigationTrigger(trigger, t, graphic);
                break;
            case TriggerType.Animation:
                foreach (var prompt in prompts)
                {
                    LoadAnimationTrigger(trigger, prompt, invokingObjects, graphic);
                }

                break;
            case TriggerType.Highlight:
                foreach (var prompt in prompts)
                {
                    LoadHighlightTrigger(trigger, prompt, invokingObjects, graphic);
                }

                break;
            case TriggerType.Move:
            case TriggerType.Rotate:
            case TriggerType.Scale:
                foreach (var prompt in prompts)
                {
                    LoadTweenTrigger(trigger, prompt, invokingObjects, graphic);
                }

                break;
        }
    }

    /// <summary>
    /// Whether the trigger's <c>Params</c> reads as its record. One that does not is said once, naming page, trigger and
    /// reason, and the trigger is skipped so that the rest of the page is still wired; its text is then kept as empty in
    /// the document, so a later visit to the page skips it without saying it again.
    /// </summary>
    private bool CanReadParams(TriggerClass trigger, int t)
    {
        // Only a trigger that will read its record is judged by it: one without prompts builds nothing (a page turn
        // has no prompts and reads it once).
        if (trigger.type != TriggerType.Navigation && trigger.prompts is not { Length: > 0 })
        {
            return true;
        }

        try
        {
            ReadParams(trigger.type, trigger.Params);
            return true;
        }
        catch (RecordFormatException ex)
        {
            Log.Error("Trigger ({0}) on page ({1}) is skipped: its Params cannot be read: {2}", t, pageNumber, ex.Message);
            trigger.Params = string.Empty;
            return false;
        }
    }

    private void LoadNavigationTrigger(TriggerClass trigger, int t, GTinkerGraphic graphic)
    {
        if (ReadParams(trigger.type, trigger.Params) is not NavigationParams record)
        {
            return;
        }

        if (record.deactivateNextButton)
        {
            setPageTurnRightArrowActive(false);
        }

        if (!ValidatePageNumber(record.pageNumber))
        {
            Log.Info("Error: trigger " + t + " pointed to invalid page number " + record.pageNumber);
            return;
        }

        var navigation = PerformanceSystem.GetNavigationPerformance(record);
        if (!PerformanceSystem.AddPerformance(graphic.SceneObject, navigation, PromptType.Click, graphic.SceneObject))
        {
            Log.Error("could not add NavigationPerformance to " + graphic.SceneObject.Name + "!");
        }
    }

    private void LoadAnimationTrigger(TriggerClass trigger, PromptType prompt, List<SceneObject> invokingObjects, GTinkerGraphic graphic)
    {
        var animator = graphic.GetComponent<SpriteFrameAnimator>();
        if (ReadParams(trigger.type, trigger.Params) is not SpriteAnimationParams record || animator is null)
        {
            return;
        }

        UpdateInvokers(record, prompt, trigger.invokers, invokingObjects, graphic);
        var animation = PerformanceSystem.GetSpriteAnimationPerformance(animator, record);
        if (!PerformanceSystem.AddPerformance(graphic.SceneObject, animation, prompt))
        {
            Log.Warning("Failed to add Animation {0} to {1} with prompt type {2}", animation?.AnimationName, graphic.SceneObject.Name, prompt);
        }
    }

    private void LoadHighlightTrigger(TriggerClass trigger, PromptType prompt, List<SceneObject> invokingObjects, GTinkerGraphic graphic)
    {
        if (ReadParams(trigger.type, trigger.Params) is not HighlightParams record)
        {
            return;
        }

        record.StartValues = graphic.Transform.LocalScale;
        UpdateInvokers(record, prompt, trigger.invokers, invokingObjects, graphic);
        var highlight = PerformanceSystem.GetTweenPerformance<HighlightActorPerformance>(false, default, default, 1, 0, true, null);
        highlight?.Init(record);
        if (!PerformanceSystem.AddPerformance(graphic.SceneObject, highlight, prompt))
        {
            Log.Warning("Failed to add Highlight to ({0}) with prompt type ({1})", graphic.SceneObject.Name, prompt);
        }
    }

    private void LoadTweenTrigger(TriggerClass trigger, PromptType prompt, List<SceneObject> invokingObjects, GTinkerGraphic graphic)
    {
        var transform = graphic.Transform;
        var record = ReadParams(trigger.type, trigger.Params) as TweenActorParams;
        TweenActorPerformance? performance;
        string kind;
        switch (trigger.type)
        {
            case TriggerType.Move:
                performance = PerformanceSystem.GetTweenPerformance<MoveActorPerformance>(false, default, default, 1, 0, true, null);
                kind = "Move";
                break;
            case TriggerType.Rotate:
                performance = PerformanceSystem.GetTweenPerformance<RotateActorPerformance>(false, default, default, 1, 0, true, null);
                kind = "Rotate";
                break;
            default:
                performance = PerformanceSystem.GetTweenPerformance<ScaleActorPerformance>(false, default, default, 1, 0, true, null);
                kind = "Scale";
                break;
        }

        if (record is null)
        {
            return;
        }

        record.StartValues = trigger.type switch
        {
            TriggerType.Move => transform.Position,
            TriggerType.Rotate => transform.LocalEulerAngles,
            _ => transform.LocalScale,
        };
        UpdateInvokers(record, prompt, trigger.invokers, invokingObjects, graphic);
        if (performance is not null)
        {
            if (record.Reset)
            {
                record.OnComplete = new TweenResetCallback(performance, graphic.SceneObject).Invoke;
            }

            performance.Init(record);
        }

        if (!PerformanceSystem.AddPerformance(graphic.SceneObject, performance, prompt))
        {
            Log.Warning("Failed to add " + kind + " Performance to ({0}) with prompt type ({1})", graphic.SceneObject.Name, prompt);
        }
    }
}
