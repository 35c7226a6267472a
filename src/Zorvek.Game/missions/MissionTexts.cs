/*
 * Supplies the wording that GenerateMission joins around a mission's target, looked up by slot
 * number.
 */
namespace Zorvek.Game;

/// <summary>What each mission slot asks, as the text before and after its target.</summary>
public static class MissionTexts
{
    /// <summary>
    /// Entry order must match the slot switch in GenerateMission; slot 0 at level 0 reads "Run for
    /// 150 meters".
    /// </summary>
    private static readonly (string Prefix, string Suffix)[] s_texts =
    [
        ("Run for ", " meters"),
        ("Gather ", " coins"),
        ("Destroy ", " Enemies"),
        ("Run for ", " seconds on the ground"),
        ("Destroy ", " enemies by dashing on the ground"),
        ("Run for ", " seconds"),
        ("Destroy ", " enemies by smashing them"),
        ("Run for ", " seconds in the air"),
        ("Jump ", " times over the enemies"),
        ("Destroy ", " enemies by dashing in the air"),
        ("Catch ", " powerups"),
        ("Pick up ", " boxes"),
        ("Pass ", " billboard stretches"),
    ];

    public static int Count => s_texts.Length;

    /// <summary>
    /// Throws outside 0 to 12; GenerateMission returns early for such slots.
    /// </summary>
    public static (string Prefix, string Suffix) For(int slot) => s_texts[slot];
}
