namespace Brickfort.Platform.Tests.UI;

/// <summary>
/// Labels whose number changes while a wave runs (money, health, a price) keep the characters and make
/// the string only when it is read, once per change; both kinds of label behave alike.
/// </summary>
public class LabelTextTests
{
    // the two kinds through one face: the canvas label and the world-space label
    sealed class Label(Component c)
    {
        public string Text { get => c is TextLabel t ? t.Text : ((WorldText)c).Text; set { if (c is TextLabel t) t.Text = value; else ((WorldText)c).Text = value; } }
        public string Chars => c is TextLabel t ? t.Chars.ToString() : ((WorldText)c).Chars.ToString();
        public void SetNumber(int v, string prefix = "", string suffix = "") { if (c is TextLabel t) t.SetNumber(v, prefix, suffix); else ((WorldText)c).SetNumber(v, prefix, suffix); }
        public void SetText(ReadOnlySpan<char> s) { if (c is TextLabel t) t.SetText(s); else ((WorldText)c).SetText(s); }
    }

    static Component Add(GameObject go, bool world) => world ? go.AddComponent<WorldText>() : go.AddComponent<TextLabel>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_number_is_kept_as_characters_and_becomes_a_string_when_read(bool world)
    {
        var scene = new Scene();
        var label = new Label(Add(scene.CreateObject("label"), world));
        label.Text = "old";

        label.SetNumber(-42, "WAVE ", " !");
        Assert.Equal("WAVE -42 !", label.Chars);
        string read = label.Text;
        Assert.Equal("WAVE -42 !", read);
        Assert.Same(read, label.Text);
        // the same characters again keep the string; a plain string set wins over older characters
        label.SetText("WAVE -42 !");
        Assert.Same(read, label.Text);
        label.SetNumber(7);
        label.Text = "plain";
        Assert.Equal("plain", label.Chars);
        Assert.Equal("plain", label.Text);
        label.SetText("");
        Assert.Equal("", label.Text);

        // a count that changes every frame makes nothing while nobody reads it
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) label.SetNumber(i * 37, "Lvl ");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Lvl 36963", label.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_of_a_template_shows_the_number_last_set_on_it(bool world)
    {
        var scene = new Scene();
        var template = GameObject.CreateTemplate("price");
        var original = new Label(Add(template, world));
        original.SetNumber(120);

        var copyObject = scene.Instantiate(template);
        var copy = new Label(world ? copyObject.GetComponent<WorldText>()! : copyObject.GetComponent<TextLabel>()!);
        Assert.Equal("120", copy.Text);
        // the copy's characters are its own
        copy.SetNumber(5);
        Assert.Equal("120", original.Text);
        Assert.Equal("5", copy.Text);
    }
}
