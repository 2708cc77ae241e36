using System.Collections;
using Ringway.Engine;
using Ringway.Scenario;
using Xunit;

namespace Ringway.Tests.Scenario;

/// <summary>inspect shows whatever a component holds, and never stops the game over a field it cannot show.</summary>
public class InspectTests
{
    public static TheoryData<string, string> OddValues() => new()
    {
        { "a ray hit that found nothing", "\"RayHit\"" },
        { "a list of odd things", "[\"RayHit\",1.5,null]" },
        { "a record that holds itself", "\"Loop\"" },
        { "a list whose walk fails", "\"BrokenList\"" },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_that_cannot_be_read_shows_as_its_type_name(string what, string json)
    {
        var loop = new Loop();
        loop.Self = loop;
        object? value = what switch
        {
            "a ray hit that found nothing" => default(RayHit),
            "a list of odd things" => new object?[] { default(RayHit), 1.5f, null },
            "a record that holds itself" => loop,
            _ => new BrokenList(),
        };
        Assert.Equal(json, JsonOut.Text(value));
    }

    sealed record Loop
    {
        public Loop? Self { get; set; }
    }

    /// <summary>Gives one item, then fails as a list changed under its walk does.</summary>
    sealed class BrokenList : ICollection
    {
        public int Count => 2;
        public bool IsSynchronized => false;
        public object SyncRoot => this;
        public void CopyTo(Array array, int index) => throw new NotSupportedException();

        public IEnumerator GetEnumerator()
        {
            yield return 1;
            throw new InvalidOperationException("the list changed");
        }
    }
}
