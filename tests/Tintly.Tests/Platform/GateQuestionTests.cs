/*
 * Checks the parental gate's question: three different digits to be tapped in order on a shuffled
 * keypad. The tests drive GateQuestion directly through Reset and Tap, with seeded random sources
 * so that each run repeats. They follow the result from Continue to Passed, or from Wrong to
 * Closed, and estimate how often blind tapping gets through.
 */
using Tintly.Platform;

namespace Tintly.Tests.Platform;

public class GateQuestionTests
{
    [Fact]
    public void The_three_digits_in_order_pass_and_a_new_asking_brings_a_new_question()
    {
        var q = new GateQuestion(new Random(7));
        var seen = new HashSet<string>();
        for (int asking = 0; asking < 20; asking++)
        {
            q.Reset();
            Assert.Equal(3, q.Digits.Distinct().Count());
            Assert.Equal(Enumerable.Range(0, 10), q.Keypad.Order());
            seen.Add(string.Join(",", q.Digits));
            Assert.Equal(GateQuestion.Result.Continue, q.Tap(q.Digits[0]));
            Assert.Equal(GateQuestion.Result.Continue, q.Tap(q.Digits[1]));
            Assert.Equal(GateQuestion.Result.Passed, q.Tap(q.Digits[2]));
        }
        // There are 10 * 9 * 8 = 720 ordered triples, so twenty askings seldom repeat; two repeats
        // are allowed.
        Assert.True(seen.Count >= 18);
    }

    [Fact]
    public void A_wrong_digit_brings_a_new_question_and_the_third_closes_the_gate()
    {
        var q = new GateQuestion(new Random(3));
        var first = q.Digits;
        Assert.Equal(GateQuestion.Result.Continue, q.Tap(first[0]));
        // Picks the lowest digit that is not the expected one: 0, or 1 when 0 is expected.
        Assert.Equal(GateQuestion.Result.Wrong, q.Tap(Enumerable.Range(0, 10).First(d => d != first[1])));
        Assert.Equal(0, q.Progress);
        // The wrong tap replaced the question and reset the progress, so the digit to miss is now
        // the new question's first.
        Assert.Equal(GateQuestion.Result.Wrong, q.Tap(Enumerable.Range(0, 10).First(d => d != q.Digits[0])));
        Assert.Equal(GateQuestion.Result.Closed, q.Tap(Enumerable.Range(0, 10).First(d => d != q.Digits[0])));
        // closed means closed, even for the right digits
        Assert.Equal(GateQuestion.Result.Closed, q.Tap(q.Digits[0]));
    }

    [Fact]
    public void Random_tapping_almost_never_passes()
    {
        var random = new Random(2024);
        int passed = 0;
        // About 83 passes are expected (20000 * 3 / 720), and the bound is 160, roughly twice
        // that.
        const int children = 20000;
        for (int child = 0; child < children; child++)
        {
            var q = new GateQuestion(random);
            GateQuestion.Result r;
            // The loop must end, because a question finishes as Passed or, at the third wrong
            // digit, as Closed.
            do r = q.Tap(random.Next(10));
            while (r is GateQuestion.Result.Continue or GateQuestion.Result.Wrong);
            if (r == GateQuestion.Result.Passed) passed++;
        }
        // three tries at one ordered triple of 720: about 0.4 %
        Assert.InRange(passed, 0, children * 0.008);
    }

    [Fact]
    public void The_question_text_writes_the_digits_out_in_order()
    {
        var q = new GateQuestion(new Random(1));
        string[] words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
        Assert.Equal("Tap these\n" + string.Join(", ", q.Digits.Select(d => words[d])), q.Text(d => words[d], "Tap these"));
        Assert.DoesNotContain(q.Text(d => words[d], "Tap these"), char.IsAsciiDigit);
    }
}
