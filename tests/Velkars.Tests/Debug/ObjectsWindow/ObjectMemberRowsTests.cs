/*
 * Tests how an object's fields and properties are turned into the text rows of the inspector.
 * RowsOf collects the rows of a Sample by reflection, Values picks those of one member, and the
 * tests compare kind and text. Sample includes members that throw, never end or have to be left
 * out, and each of them must affect only its own rows.
 */
using Velkars.Debug.ObjectsWindow;

namespace Velkars.Tests.Debug.ObjectsWindow;

public sealed class ObjectMemberRowsTests
{
#pragma warning disable CS0414, CS0169, CS0649, IDE0051, IDE0052 // read by reflection only
    /// <summary>
    /// Each member stands for one case of the row builder. The whole object is read for every test
    /// row, so the throwing and the endless member are always among those the builder has to get
    /// past.
    /// </summary>
    private sealed class Sample
    {
        public int number = 7;
        private string _secret = "hidden";
        public string? nothing;
        public List<string> names = new() { "x", "y" };
        public int Broken => throw new InvalidOperationException("cannot read");
        public string Word => "hello";
        public string networkView => "left out";
        public int this[int i] => i;
        public int[] Numbers => new[] { 1, 2, 3 };
        /// <summary>
        /// This sequence never ends, so a builder that counted all its elements before writing a
        /// row would hang.
        /// </summary>
        public IEnumerable<int> Endless { get { for (int i = 0; ; i++) yield return i; } }
        public float Auto { get; set; } = 0.5f;
    }
#pragma warning restore CS0414, CS0169, CS0649, IDE0051, IDE0052

    /// <summary>
    /// Hands over the fields and properties of the object's runtime type, and so goes through the
    /// same member selection that the tests are about.
    /// </summary>
    private static List<MemberRow> RowsOf(object o)
    {
        var rows = new List<MemberRow>();
        ObjectMemberRows.AddComponent(rows, o, (ObjectMemberRows.FieldsOf(o.GetType()), ObjectMemberRows.PropertiesOf(o.GetType())));
        return rows;
    }

    /// <summary>
    /// Element rows carry the name of their collection, so one name yields the member's row first
    /// and its elements after it.
    /// </summary>
    private static string[] Values(List<MemberRow> rows, string name) => rows.Where(r => r.Name == name).Select(r => r.Kind + " " + r.Value).ToArray();

    [Theory]
    // member → its rows (kind and text)
    [InlineData("number", new[] { "Member 7" })]
    [InlineData("_secret", new[] { "Member hidden" })]
    [InlineData("nothing", new[] { "Member null" })]
    [InlineData("Word", new[] { "Member hello" })]            // a string is one text, not its characters
    [InlineData("names", new[] { "Member List<String> (2)", "Element x", "Element y" })]
    [InlineData("Numbers", new[] { "Member Int32[] (3)", "Element 1", "Element 2", "Element 3" })]
    [InlineData("Auto", new[] { "Member 0.5" })]
    [InlineData("Broken", new string[0])]                     // a failing read leaves out only itself
    [InlineData("networkView", new string[0])]
    [InlineData("Item", new string[0])]                       // an indexer is no value
    [InlineData("<Auto>k__BackingField", new string[0])]      // shown as its property
    public void Each_member_shows_as_its_rows(string member, string[] rows)
    {
        Assert.Equal(rows, Values(RowsOf(new Sample()), member));
    }

    [Fact]
    public void The_component_header_comes_first_and_a_failing_member_leaves_a_gap_only_for_itself()
    {
        var rows = RowsOf(new Sample());
        Assert.Equal(new MemberRow(MemberRowKind.Component, "Sample", ""), rows[0]);
        Assert.Contains(rows, r => r.Name == "Word");
        Assert.Contains(rows, r => r.Name == "Numbers");
        Assert.DoesNotContain(rows, r => r.Name == "Broken");
    }

    [Fact]
    public void A_long_or_endless_collection_shows_its_first_elements_and_how_many_more()
    {
        var rows = Values(RowsOf(new Sample()), "Endless");
        // The two extra rows are the member's own row in front and a closing row that says there
        // are more.
        Assert.Equal(ObjectMemberRows.MaxElements + 2, rows.Length);
        Assert.StartsWith("Member ", rows[0], StringComparison.Ordinal);
        // Counting stops at CountLimit, so the size of the endless sequence is given as "over"
        // that limit instead of an exact number.
        Assert.Contains("(over " + ObjectMemberRows.CountLimit + ")", rows[0], StringComparison.Ordinal);
        Assert.Equal("Element 0", rows[1]);
        Assert.StartsWith("Element … over ", rows[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_whose_text_fails_is_left_out()
    {
        var rows = new List<MemberRow>();
        // Reading this value succeeds and only its ToString throws. The member must then leave no
        // row at all, and the one added after it must still appear.
        ObjectMemberRows.AddMember(rows, "bad", () => new BadText());
        ObjectMemberRows.AddMember(rows, "good", () => 3);
        Assert.Equal(new[] { new MemberRow(MemberRowKind.Member, "good", "3") }, rows);
    }

    private sealed class BadText
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }
}
