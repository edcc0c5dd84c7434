using System.Text.Json;
using Pageweaver.Performance;
using Pageweaver.Story;

namespace Pageweaver.Bench;

/// <summary>Builds the text of a synthetic story document: pages of graphics, stanzas, word timings and triggers.</summary>
public static class StorySample
{
    private static readonly JsonSerializerOptions Written = new() { IncludeFields = true, WriteIndented = true };

    public static string Text(int pageCount)
    {
        var story = new StoryBookJson
        {
            id = 12,
            fontColor = "#000000",
            textStartPositionY = 360.5f,
            textFontSize = 72,
            language = "Swahili",
            pages = [.. Enumerable.Range(0, pageCount).Select(Page)],
        };
        return JsonSerializer.Serialize(story, Written);
    }

    private static PageClass Page(int number)
    {
        var words = Enumerable.Range(0, 24).Select(w => $"neno{w}").ToArray();
        return new PageClass
        {
            pageNumber = number,
            script = number % 10 == 9 ? "EndPage" : "GSManager",
            audioFile = $"page{number}_narration",
            gameObjects = [.. Enumerable.Range(0, 6).Select(g => new GameObjectClass
            {
                id = g,
                tag = g == 0 ? "background" : "",
                posX = g * 1.25f - 3f,
                posY = -1.5f + g * 0.3f,
                scaleX = 0.8f,
                scaleY = 0.8f,
                rotZ = g * 15f,
                orderInLayer = g,
                imageName = $"picture_{number}_{g}",
                label = $"kitu{g}",
                destroyOnCollision = "NIL",
                draggable = g % 3 == 0,
                Animations = g % 2 == 0 ? [$"anim_{g}_idle", $"anim_{g}_dance"] : [],
            })],
            texts = [.. Enumerable.Range(0, 3).Select(s => new TextClass { id = s, text = string.Join(' ', words.Skip(s * 8).Take(8)) })],
            timestamps = [.. words.Select((word, w) => new TimeStampClass
            {
                start = w * 420,
                wordIdx = w,
                audio = $"{word}_{number}",
                end = w * 420 + 380,
                starWord = w % 7 == 0 ? "Yes" : "No",
            })],
            triggers = [.. Enumerable.Range(0, 4).Select(t => new TriggerClass
            {
                type = t == 3 ? TriggerType.Navigation : TriggerType.Move,
                prompts = [PromptType.Click, PromptType.PairedClick],
                invokers = [new PerformanceInvoker { invokerType = TriggerInvokerType.Text, invokerID = t * 2, symmetricallyPaired = true }, new PerformanceInvoker { invokerType = TriggerInvokerType.Actor, invokerID = t }],
                sceneObjectId = t,
                Params = t == 3
                    ? "{\"pageNumber\":" + (number + 1) + ",\"AllowInterrupt\":true}"
                    : "{\"duration\":1.5,\"YoYo\":true,\"EndValues\":{\"x\":1,\"y\":2,\"z\":0}}",
            })],
        };
    }
}
