namespace Tintly.Platform;

/// <summary>
/// The parental gate's question: three different digits written out as words, to be tapped in order
/// on a keypad of numerals whose order is shuffled each time. A reader answers it at once; a small
/// child tapping at random almost never does, and three wrong answers close the gate.
/// </summary>
public sealed class GateQuestion
{
    public const int Length = 3;
    public const int MaxWrongAnswers = 3;

    public int[] Digits { get; private set; } = [];
    /// <summary>The digit on each keypad key, key 0 first.</summary>
    public int[] Keypad { get; private set; } = [];
    /// <summary>Digits of the current question tapped right so far.</summary>
    public int Progress { get; private set; }
    public int WrongAnswers { get; private set; }

    readonly Random random;

    public GateQuestion(Random? random = null)
    {
        this.random = random ?? new Random();
        New();
    }

    public enum Result { Continue, Passed, Wrong, Closed }

    /// <summary>A new question and a new keypad order.</summary>
    public void New()
    {
        var all = Enumerable.Range(0, 10).ToArray();
        random.Shuffle(all);
        Digits = all[..Length];
        var keys = Enumerable.Range(0, 10).ToArray();
        random.Shuffle(keys);
        Keypad = keys;
        Progress = 0;
    }

    /// <summary>Starts over for a new asking: no wrong answers yet.</summary>
    public void Reset()
    {
        WrongAnswers = 0;
        New();
    }

    /// <summary>One digit tapped. A wrong one ends this question: a new one, or the gate closes after the third.</summary>
    public Result Tap(int digit)
    {
        if (WrongAnswers >= MaxWrongAnswers) return Result.Closed;
        if (digit == Digits[Progress])
        {
            Progress++;
            return Progress == Length ? Result.Passed : Result.Continue;
        }
        WrongAnswers++;
        if (WrongAnswers >= MaxWrongAnswers) return Result.Closed;
        New();
        return Result.Wrong;
    }

    /// <summary>The question's text: the instruction, then the digits' words in order.</summary>
    public string Text(Func<int, string> digitWord, string instruction, string separator = ", ") =>
        instruction + "\n" + string.Join(separator, Digits.Select(digitWord));
}
