/*
 * Checks which glyph is chosen to draw an input, given the input and the family of the pad in use.
 * The table in Faces feeds one test that parses each input name and compares the complete glyph.
 * Two smaller tests cover the empty slot and the step before it, where the device's name decides
 * the family. Together they follow the path from a pad's name through its family to the mark on
 * its button.
 */
using Ringway.Desktop;
using Xunit;

namespace Ringway.Tests.Desktop;

/// <summary>The face an input is drawn with: the pad's face buttons follow its family, everything else its kind.</summary>
public class BindingGlyphTests
{
    /// <summary>
    /// Each row gives an input name and a pad family, then the expected look, text, mark and colour
    /// as 0xRRGGBB. A face button of the PlayStation family has a drawn mark and an empty text,
    /// while the other families have a text and FaceMark.Text. Generic face buttons share one
    /// colour and differ by number, and looks other than FaceButton expect a colour of 0.
    /// </summary>
    public static TheoryData<string, PadFamily, GlyphLook, string, FaceMark, int> Faces => new()
    {
        // the bottom face button: A in green, a cross, button 1
        { "RightFaceDown", PadFamily.Xbox, GlyphLook.FaceButton, "A", FaceMark.Text, 0x5cb82e },
        { "RightFaceDown", PadFamily.PlayStation, GlyphLook.FaceButton, "", FaceMark.Cross, 0x7ea4e8 },
        { "RightFaceDown", PadFamily.Generic, GlyphLook.FaceButton, "1", FaceMark.Text, 0x8a8f9c },
        // the others round: right B/circle/2, left X/square/3, top Y/triangle/4
        { "RightFaceRight", PadFamily.Xbox, GlyphLook.FaceButton, "B", FaceMark.Text, 0xd8352f },
        { "RightFaceRight", PadFamily.PlayStation, GlyphLook.FaceButton, "", FaceMark.Circle, 0xe6505e },
        { "RightFaceLeft", PadFamily.Xbox, GlyphLook.FaceButton, "X", FaceMark.Text, 0x2f6fd8 },
        { "RightFaceLeft", PadFamily.PlayStation, GlyphLook.FaceButton, "", FaceMark.Square, 0xdc82c8 },
        { "RightFaceLeft", PadFamily.Generic, GlyphLook.FaceButton, "3", FaceMark.Text, 0x8a8f9c },
        { "RightFaceUp", PadFamily.Xbox, GlyphLook.FaceButton, "Y", FaceMark.Text, 0xe6b820 },
        { "RightFaceUp", PadFamily.PlayStation, GlyphLook.FaceButton, "", FaceMark.Triangle, 0x3cc8a0 },
        { "RightFaceUp", PadFamily.Generic, GlyphLook.FaceButton, "4", FaceMark.Text, 0x8a8f9c },
        // shoulders, triggers, sticks and the middle buttons are short labels in the family's words
        { "LeftTrigger1", PadFamily.Xbox, GlyphLook.Short, "LB", FaceMark.Text, 0 },
        { "LeftTrigger1", PadFamily.PlayStation, GlyphLook.Short, "L1", FaceMark.Text, 0 },
        { "RightTrigger2", PadFamily.Xbox, GlyphLook.Short, "RT", FaceMark.Text, 0 },
        { "RightTrigger2", PadFamily.Generic, GlyphLook.Short, "R2", FaceMark.Text, 0 },
        { "RightTriggerAxis", PadFamily.Xbox, GlyphLook.Short, "RT", FaceMark.Text, 0 },
        { "LeftTriggerAxis", PadFamily.PlayStation, GlyphLook.Short, "L2", FaceMark.Text, 0 },
        { "MiddleRight", PadFamily.Xbox, GlyphLook.Short, "Menu", FaceMark.Text, 0 },
        { "MiddleRight", PadFamily.PlayStation, GlyphLook.Short, "Options", FaceMark.Text, 0 },
        { "MiddleRight", PadFamily.Generic, GlyphLook.Short, "Start", FaceMark.Text, 0 },
        { "LeftThumb", PadFamily.Xbox, GlyphLook.Short, "LS", FaceMark.Text, 0 },
        { "LeftThumb", PadFamily.PlayStation, GlyphLook.Short, "L3", FaceMark.Text, 0 },
        { "LeftStickUp", PadFamily.Xbox, GlyphLook.Short, "L stick ↑", FaceMark.Text, 0 },
        { "RightStickLeft", PadFamily.Generic, GlyphLook.Short, "R stick ←", FaceMark.Text, 0 },
        { "LeftFaceDown", PadFamily.PlayStation, GlyphLook.Short, "D-pad ↓", FaceMark.Text, 0 },
        // keys and mouse buttons look the same whatever the pad
        { "J", PadFamily.PlayStation, GlyphLook.Keycap, "J", FaceMark.Text, 0 },
        { "Up", PadFamily.Xbox, GlyphLook.Keycap, "↑", FaceMark.Text, 0 },
        { "F12", PadFamily.Generic, GlyphLook.Keycap, "F12", FaceMark.Text, 0 },
        { "MouseMiddle", PadFamily.Xbox, GlyphLook.Mouse, "Middle", FaceMark.Text, 0 },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_input_gets_the_face_of_its_kind_and_the_pads_family(string input, PadFamily family, GlyphLook look, string text, FaceMark mark, int colour)
    {
        // The name is parsed first with a message of its own, so a misspelt row is told apart from
        // a wrong glyph.
        Assert.True(BindingNames.TryParse(input, out var b), $"'{input}' is no input name");
        // One comparison covers look, text, mark and colour, so a change to any of them fails the
        // row.
        Assert.Equal(new Glyph(look, text, mark, colour), BindingGlyphs.For(b, family));
    }

    /// <summary>
    /// An empty slot is a binding like any other here: Binding.None must give a Blank look. Only
    /// the look is checked, not the other fields.
    /// </summary>
    [Fact]
    public void An_empty_slot_draws_nothing() =>
        Assert.Equal(GlyphLook.Blank, BindingGlyphs.For(Binding.None, PadFamily.Xbox).Look);

    /// <summary>
    /// The first two names both contain "Wireless Controller", so those words cannot decide the
    /// family. A name that is not recognised, or is empty, falls back to Generic.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", PadFamily.Xbox)]
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", PadFamily.PlayStation)]
    [InlineData("8BitDo SN30 Pro", PadFamily.Generic)]
    [InlineData("", PadFamily.Generic)]
    public void A_pads_name_chooses_the_look_of_its_face_buttons(string name, PadFamily family)
    {
        Assert.Equal(family, BindingNames.FamilyOf(name));
        var bottom = BindingGlyphs.For(Binding.Pad(PadButton.RightFaceDown), BindingNames.FamilyOf(name));
        // The mark only separates PlayStation from the rest: Xbox and Generic both draw a text,
        // "A" or "1", and are told apart by the family check above.
        Assert.Equal(family == PadFamily.PlayStation ? FaceMark.Cross : FaceMark.Text, bottom.Mark);
    }
}
