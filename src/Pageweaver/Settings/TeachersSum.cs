using Pageweaver.Platform.Runtime;

namespace Pageweaver.Settings;

/// <summary>
/// One question of the teachers' gate: two numbers from 3 to 9 to add, and four different choices, the sum among
/// them at a random place. A reader of eight adds them; a small child who cannot read the sum guesses.
/// </summary>
/// <param name="A">The first number.</param>
/// <param name="B">The second number.</param>
/// <param name="Choices">The four choices, in the order they are shown.</param>
public sealed record TeachersSum(int A, int B, IReadOnlyList<int> Choices)
{
    /// <summary>The right answer.</summary>
    public int Answer => A + B;

    /// <summary>A new question drawn from <paramref name="random"/>: the wrong choices lie within four of the sum, none below 1.</summary>
    public static TeachersSum New(RandomSource random)
    {
        int a = random.Range(3, 10), b = random.Range(3, 10);
        var choices = new List<int> { a + b };
        while (choices.Count < 4)
        {
            int wrong = a + b + random.Range(-4, 5);
            if (wrong >= 1 && !choices.Contains(wrong))
            {
                choices.Add(wrong);
            }
        }

        // The sum goes to a random place among the four.
        int place = random.Range(0, 4);
        (choices[0], choices[place]) = (choices[place], choices[0]);
        return new TeachersSum(a, b, choices);
    }
}
