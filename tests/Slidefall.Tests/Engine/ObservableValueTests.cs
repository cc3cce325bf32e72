/*
 * Checks that ObservableValue calls its listeners only on a real change and stops once they are
 * removed.
 */
using Slidefall.Engine;

namespace Slidefall.Tests.Engine;

public class ObservableValueTests
{
    [Fact]
    public void ListenersHearEveryChangeOnceAndNothingWhenTheValueStays()
    {
        var value = new ObservableValue<int>(3);
        var heard = new List<int>();
        value.Changed += heard.Add;
        value.Value = 3;
        value.Value = 5;
        value.Value = 5;
        value.Value = 0;
        Assert.Equal(new[] { 5, 0 }, heard);
        Assert.Equal(0, value.Value);

        // This is a new delegate, but delegates with the same target and method are equal, so the
        // listener is found and removed.
        value.Changed -= heard.Add;
        value.Value = 9;
        Assert.Equal(new[] { 5, 0 }, heard);
        IReadOnlyObservableValue<int> readOnly = value;
        Assert.Equal(9, readOnly.Value);
    }
}
