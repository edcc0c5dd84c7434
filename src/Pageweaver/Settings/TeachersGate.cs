using System.Globalization;
using Pageweaver.Analytics;
using Pageweaver.Platform.Rendering;
using Pageweaver.Platform.Scene;
using Pageweaver.Shelf;

namespace Pageweaver.Settings;

/// <summary>
/// The teachers' gate in front of the settings page: a written sum in the reader's language and four numbers to tap,
/// asked twice in a row with a new sum each time. Two right answers pass it; a wrong one or its close button shuts it
/// at once. While it is shown its shade covers the shelf and takes every tap.
/// </summary>
public sealed class TeachersGate : Component
{
    /// <summary>How many sums in a row must be answered right: a child guessing passes one time in sixteen.</summary>
    public const int SumsToPass = 2;

    /// <summary>The usage label of a wrong answer, which shuts the gate.</summary>
    public const string WrongLabel = "Settings_Gate_Wrong";

    /// <summary>The name of a choice's button object, from 1, for scripts and scene dumps.</summary>
    public static string ChoiceName(int index) => "GateChoice" + (index + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The gate itself: the shade and its panel; hidden while the gate is shut.</summary>
    public SceneObject? m_gate;

    /// <summary>The line that asks the sum.</summary>
    public WordText? m_question;

    /// <summary>The four choices' buttons, each with its number as the label of a child.</summary>
    public List<Button>? m_choices;

    /// <summary>The close button.</summary>
    public Button? m_closeButton;

    private int answered;

    /// <summary>Raised when the gate is passed.</summary>
    public event Action? OnPassed;

    /// <summary>The question shown now; null while the gate is shut.</summary>
    public TeachersSum? Question { get; private set; }

    /// <summary>True while the gate is shown.</summary>
    public bool IsOpen => m_gate.IsAlive() && m_gate.ActiveSelf;

    /// <summary>Shows the gate with a new sum, in the language chosen on the shelf.</summary>
    public void Ask()
    {
        if (!m_gate.IsAlive())
        {
            return;
        }

        answered = 0;
        m_gate.SetActive(true);
        NextSum();
    }

    /// <summary>A tap on the choice at <paramref name="index"/>: the sum's answer asks the next sum or passes the gate; another number shuts it.</summary>
    public void Choose(int index)
    {
        if (Question is not { } question || index < 0 || index >= question.Choices.Count)
        {
            return;
        }

        if (question.Choices[index] != question.Answer)
        {
            AnalyticsHelper.LogInShelfTouch(WrongLabel, AnalyticsHelper.FormatTime(World.Clock.LocalNow));
            Shut();
            return;
        }

        if (++answered < SumsToPass)
        {
            NextSum();
            return;
        }

        Shut();
        OnPassed?.Invoke();
    }

    /// <summary>Hides the gate, forgetting its sum.</summary>
    public void Shut()
    {
        Question = null;
        if (m_gate.IsAlive())
        {
            m_gate.SetActive(false);
        }
    }

    /// <summary>When the shelf starts: listens to the choices and the close button; the gate starts shut.</summary>
    protected override void Start()
    {
        var choices = m_choices ?? [];
        for (int i = 0; i < choices.Count; i++)
        {
            int index = i;
            choices[i].OnClick.AddListener(() => Choose(index));
        }

        m_closeButton?.OnClick.AddListener(Shut);
    }

    private void NextSum()
    {
        var question = TeachersSum.New(World.Random);
        Question = question;
        var phrases = ReaderPhrases.For((ReaderLanguage)World.Preferences.GetInt(ShelfUI.m_readerLanguagePrefsKeyword, (int)ReaderLanguage.English));
        if (m_question.IsAlive())
        {
            m_question.Text = string.Format(CultureInfo.InvariantCulture, phrases.GateQuestion, question.A, question.B);
        }

        var choices = m_choices ?? [];
        for (int i = 0; i < Math.Min(choices.Count, question.Choices.Count); i++)
        {
            if (choices[i].SceneObject.GetComponentInChildren<WordText>(includeInactive: true) is { } label)
            {
                label.Text = question.Choices[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
