using Wobblepot.Network.Redis;

namespace Wobblepot.Network.Tests.Nodes;

/// <summary>The breaker judges the store by how its answers fare, in runs: one bad or good answer is not enough.</summary>
public class CircuitBreakerTests
{
    // Each answer: 'q' quick, 's' slow (past the bound), 'f' failed. The states after each answer: 'U' up, 'D' down.
    [Theory]
    [InlineData("qq", "DU")]             // a new breaker is down until two quick answers
    [InlineData("qqsq", "DUUU")]         // one slow answer is not a run
    [InlineData("qqss", "DUUD")]         // two slow answers in a row are
    [InlineData("qqff", "DUUD")]         // and so are two failures
    [InlineData("qqsfq", "DUUDD")]       // one quick answer does not bring it back
    [InlineData("qqffqq", "DUUDDU")]     // two do
    [InlineData("qqfqfq", "DUUUUU")]     // failures that never come two in a row never trip it
    public void Runs_of_bad_answers_trip_it_and_runs_of_quick_ones_close_it(string answers, string states)
    {
        var breaker = new CircuitBreaker(slowSeconds: 0.25, tripAfter: 2, closeAfter: 2);
        var changes = new List<bool>();
        breaker.Changed += changes.Add;
        var seen = "";
        foreach (var a in answers)
        {
            breaker.Record(a == 's' ? 0.3 : 0.001, a != 'f');
            seen += breaker.IsUp ? 'U' : 'D';
        }
        Assert.Equal(states, seen);
        // Every change was announced once, in order.
        var expected = new List<bool>();
        var up = false;
        foreach (var s in states)
            if ((s == 'U') != up) expected.Add(up = s == 'U');
        Assert.Equal(expected, changes);
    }
}
