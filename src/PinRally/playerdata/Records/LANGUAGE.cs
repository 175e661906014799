/*
 * Numbers the display languages explicitly; Option stores its language as a plain int, so
 * renumbering would change what saved values mean.
 */
namespace PinRally;

/// <summary>Display languages; NONE means not chosen yet.</summary>
public enum LANGUAGE
{
    ENGLISH = 0, KOREA = 1, GERMAN = 2, RUSSIAN = 3, VIETNAMESE = 4, SPANISH = 5, ITALIAN = 6, INDONESIAN = 7, JAPAN = 8,
    TAIWANESE = 9, CZECH = 10, THAI = 11, PORTUGUESE = 12, FRENCH = 13, HUNGARIAN = 14, HINDI = 15, ARAB = 16,
    CHINA_BUN = 17, CHINA_GAN = 18, MALAYSIA = 19, NONE = 20,
}
