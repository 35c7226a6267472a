using System.Globalization;

namespace Zorvek.Engine.Tests.Text;

public class PersianShaperTests
{
    // Expected outputs are in display order (left to right as drawn).
    [Theory]
    // peh پ: isolated, initial, medial, final
    [InlineData("\u067E", "\uFB56")]
    [InlineData("\u067E\u0627", "\uFE8E\uFB58")]
    [InlineData("\u0628\u067E\u0628", "\uFE90\uFB59\uFE91")]
    [InlineData("\u0628\u067E", "\uFB57\uFE91")]
    // tcheh چ
    [InlineData("\u0686", "\uFB7A")]
    [InlineData("\u0686\u0627", "\uFE8E\uFB7C")]
    [InlineData("\u0628\u0686\u0628", "\uFE90\uFB7D\uFE91")]
    [InlineData("\u0628\u0686", "\uFB7B\uFE91")]
    // gaf گ
    [InlineData("\u06AF", "\uFB92")]
    [InlineData("\u06AF\u0627", "\uFE8E\uFB94")]
    [InlineData("\u0628\u06AF\u0628", "\uFE90\uFB95\uFE91")]
    [InlineData("\u0628\u06AF", "\uFB93\uFE91")]
    // keheh ک
    [InlineData("\u06A9", "\uFB8E")]
    [InlineData("\u06A9\u0627", "\uFE8E\uFB90")]
    [InlineData("\u0628\u06A9\u0628", "\uFE90\uFB91\uFE91")]
    [InlineData("\u0628\u06A9", "\uFB8F\uFE91")]
    // farsi yeh ی
    [InlineData("\u06CC", "\uFBFC")]
    [InlineData("\u06CC\u0627", "\uFE8E\uFBFE")]
    [InlineData("\u0628\u06CC\u0628", "\uFE90\uFBFF\uFE91")]
    [InlineData("\u0628\u06CC", "\uFBFD\uFE91")]
    // beh ب
    [InlineData("\u0628", "\uFE8F")]
    [InlineData("\u0628\u0627", "\uFE8E\uFE91")]
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("\u0628\u0628", "\uFE90\uFE91")]
    // heh ه
    [InlineData("\u0647", "\uFEE9")]
    [InlineData("\u0647\u0627", "\uFE8E\uFEEB")]
    [InlineData("\u0628\u0647\u0628", "\uFE90\uFEEC\uFE91")]
    [InlineData("\u0628\u0647", "\uFEEA\uFE91")]
    // jeh ژ joins only the letter before it: isolated, final, and the next letter starts afresh
    [InlineData("\u0698", "\uFB8A")]
    [InlineData("\u0628\u0698", "\uFB8B\uFE91")]
    [InlineData("\u0698\u0628", "\uFE8F\uFB8A")]
    [InlineData("\u0628\u0698\u0628", "\uFE8F\uFB8B\uFE91")]
    // dal د between two behs: final dal, isolated beh after it
    [InlineData("\u0628\u062F\u0628", "\uFE8F\uFEAA\uFE91")]
    // lam-alef: isolated, final, and the hamza/madda variants
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0628\u0644\u0623", "\uFEF8\uFE91")]
    [InlineData("\u0644\u0625", "\uFEF9")]
    // "سلام": initial seen, final lam-alef, isolated meem (alef never joins forward)
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // "می‌خواهم": ZWNJ leaves yeh final and khah initial, and is removed
    [InlineData("\u0645\u06CC\u200C\u062E\u0648\u0627\u0647\u0645", "\uFEE2\uFEEB\uFE8D\uFEEE\uFEA7\uFBFD\uFEE3")]
    // "میخواهم" without the ZWNJ: yeh and khah are medial
    [InlineData("\u0645\u06CC\u062E\u0648\u0627\u0647\u0645", "\uFEE2\uFEEB\uFE8D\uFEEE\uFEA8\uFBFF\uFEE3")]
    // a fatha between two behs neither breaks the join nor is drawn
    [InlineData("\u0628\u064E\u0628", "\uFE90\uFE91")]
    // "سال ۱۴۰۳": Persian digits stay left to right, to the left of the word
    [InlineData("\u0633\u0627\u0644 \u06F1\u06F4\u06F0\u06F3", "\u06F1\u06F4\u06F0\u06F3 \uFEDD\uFE8E\uFEB3")]
    // "سال 2024": ASCII digits likewise
    [InlineData("\u0633\u0627\u0644 2024", "2024 \uFEDD\uFE8E\uFEB3")]
    // "ساعت 12:30": the colon stays inside the number
    [InlineData("\u0633\u0627\u0639\u062A 12:30", "12:30 \uFE96\uFECB\uFE8E\uFEB3")]
    // "سود 50%": after Persian letters the number is an Arabic number, and the percent sign, no
    // longer a terminator of a European number, reads right to left: it is drawn left of the number
    [InlineData("\u0633\u0648\u062F 50%", "%50 \uFEA9\uFEEE\uFEB3")]
    // "سلام Ali": the Latin name keeps its order, at the end of the right-to-left line
    [InlineData("\u0633\u0644\u0627\u0645 Ali", "Ali \uFEE1\uFEFC\uFEB3")]
    // "من Ali Reza هستم": a two-word Latin name in the middle stays one left-to-right run
    [InlineData("\u0645\u0646 Ali Reza \u0647\u0633\u062A\u0645", "\uFEE2\uFE98\uFEB4\uFEEB Ali Reza \uFEE6\uFEE3")]
    // "(سلام)": brackets are mirrored in the right-to-left run
    [InlineData("(\u0633\u0644\u0627\u0645)", "(\uFEE1\uFEFC\uFEB3)")]
    // two lines shaped apart; a Latin-only line stays as it is
    [InlineData("\u0628\u0627\nHi!\n\u0628", "\uFE8E\uFE91\nHi!\n\uFE8F")]
    // Latin-only text is unchanged
    [InlineData("Score: 120 (best)", "Score: 120 (best)")]
    // empty text
    [InlineData("", "")]
    public void Shapes_logical_text_into_display_forms(string logical, string expected)
    {
        Assert.Equal(Codepoints(expected), Codepoints(PersianShaper.Shape(logical)));
    }

    // Persian and Latin in one line: the line order of the bidirectional algorithm for a
    // right-to-left line. Expected outputs are in display order.
    [Theory]
    // N0: "دکمه (Esc) Menu بزنید" keeps "(Esc)" whole; the pair sits in right-to-left context
    [InlineData("\u062F\u06A9\u0645\u0647 (Esc) Menu \u0628\u0632\u0646\u06CC\u062F",
        "\uFEAA\uFBFF\uFEE7\uFEB0\uFE91 Menu (Esc) \uFEEA\uFEE4\uFB90\uFEA9")]
    // N0: "Zorvek (beta) نسخه": Latin before and inside the pair, so the closing bracket stays Latin
    [InlineData("Zorvek (beta) \u0646\u0633\u062E\u0647", "\uFEEA\uFEA8\uFEB4\uFEE7 Zorvek (beta)")]
    // N0: a number inside brackets after Persian counts as right to left: "نسخه (2)"
    [InlineData("\u0646\u0633\u062E\u0647 (2)", "(2) \uFEEA\uFEA8\uFEB4\uFEE7")]
    // W2: "سطح ۱-۵" is 1 to 5 read from the right: the digits are Arabic numbers, the hyphen between
    [InlineData("\u0633\u0637\u062D \u06F1-\u06F5", "\u06F5-\u06F1 \uFEA2\uFEC4\uFEB3")]
    [InlineData("\u0633\u0637\u062D 1-5", "5-1 \uFEA2\uFEC4\uFEB3")]
    // W2, W5: "تخفیف ۵۰٪": the Persian percent sign after an Arabic number is drawn to its left
    [InlineData("\u062A\u062E\u0641\u06CC\u0641 \u06F5\u06F0\u066A", "\u066A\u06F5\u06F0 \uFED2\uFBFF\uFED4\uFEA8\uFE97")]
    // W5: with no Persian letter before it the number is European and its percent sign stays with it
    [InlineData("\u06F5\u06F0\u066A", "\u06F5\u06F0\u066A")]
    // W4: the Arabic comma is a common separator: between two numbers it stays inside ("سطح ۱،۲")
    [InlineData("\u0633\u0637\u062D \u06F1\u060C\u06F2", "\u06F1\u060C\u06F2 \uFEA2\uFEC4\uFEB3")]
    // N1: and between two Latin words it goes with them ("با Esc، Enter")
    [InlineData("\u0628\u0627 Esc\u060C Enter", "Esc\u060C Enter \uFE8E\uFE91")]
    // N1, N2: "Enter: ادامه": the colon between Latin and Persian takes the line's direction
    [InlineData("Enter: \u0627\u062F\u0627\u0645\u0647", "\uFEEA\uFEE3\uFE8D\uFEA9\uFE8D :Enter")]
    // W7: a number after a Latin word is Latin ("Level 5 سطح")
    [InlineData("Level 5 \u0633\u0637\u062D", "\uFEA2\uFEC4\uFEB3 Level 5")]
    // N1 at the line's end: "با Esc!" puts the "!" to the left of "Esc"; an LRM after it keeps it Latin
    [InlineData("\u0628\u0627 Esc!", "!Esc \uFE8E\uFE91")]
    [InlineData("\u0628\u0627 Esc!\u200E", "Esc! \uFE8E\uFE91")]
    // an RLM before a Latin word's trailing space changes nothing visible and is dropped
    [InlineData("\u0628\u0627\u200F Esc", "Esc \uFE8E\uFE91")]
    // U+0649 (alef maksura) joins on both sides: initial, medial
    [InlineData("\u0649\u0628", "\uFE90\uFBE8")]
    [InlineData("\u0628\u0649\u0628", "\uFE90\uFBE9\uFE91")]
    [InlineData("\u0628\u0649", "\uFEF0\uFE91")]
    // LRM and RLM inside a word are transparent to joining (and are not drawn)
    [InlineData("\u0628\u200E\u0628", "\uFE90\uFE91")]
    [InlineData("\u0628\u200F\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("\u0644\u200E\u0627", "\uFEFB")]
    // nested pairs in Persian with Latin inside the inner one: "منو [کلید (Esc)]"
    [InlineData("\u0645\u0646\u0648 [\u06A9\u0644\u06CC\u062F (Esc)]", "[(Esc) \uFEAA\uFBFF\uFEE0\uFB90] \uFEEE\uFEE8\uFEE3")]
    // an unmatched bracket is an ordinary neutral: "با Esc)" reads ")" left of "Esc", mirrored
    [InlineData("\u0628\u0627 Esc)", "(Esc \uFE8E\uFE91")]
    public void Mixed_lines_follow_the_bidirectional_order(string logical, string expected)
    {
        Assert.Equal(Codepoints(expected), Codepoints(PersianShaper.Shape(logical)));
    }

    [Fact]
    public void Text_without_arabic_comes_back_as_the_same_instance()
    {
        const string latin = "Hello, world 42";
        Assert.Same(latin, PersianShaper.Shape(latin));
        Assert.False(PersianShaper.ContainsArabic(latin));
        Assert.True(PersianShaper.ContainsArabic("x \u06F1"));
    }

    [Fact]
    public void Rejects_null()
    {
        Assert.Throws<ArgumentNullException>(() => PersianShaper.Shape(null!));
    }

    // Hex codepoints, so a failure shows which form differs.
    private static string Codepoints(string s)
    {
        var parts = new string[s.Length];
        for (int i = 0; i < s.Length; i++) parts[i] = ((int)s[i]).ToString("X4", CultureInfo.InvariantCulture);
        return string.Join(' ', parts);
    }
}
