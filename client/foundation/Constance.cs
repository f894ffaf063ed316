/// <summary>Input length limits (in characters) that the forms test.</summary>
public static class Constance
{
    /// <summary>
    /// Being const, these numbers are compiled into the code that uses them, so other assemblies
    /// must be rebuilt after a change.
    /// </summary>
    public const int MIN_LENGTH_USERNAME = 6;
    public const int MAX_LENGTH_USERNAME = 32;
    public const int MIN_LENGTH_PASSWORD = 6;
    public const int MAX_LENGTH_PASSWORD = 32;
    public const int MIN_LENGTH_DISPLAY_NAME = 5;
    public const int MAX_LENGTH_DISPLAY_NAME = 24;
    public const int MIN_LENGTH_ROOM_PASSWORD = 1;
    public const int MAX_LENGTH_ROOM_PASSWORD = 16;
    public const int MIN_LENGTH_EMAIL = 6;
    public const int MAX_LENGTH_EMAIL = 32;
    public const int MIN_PIN_CODE_LENGTH = 6;
    public const int MAX_PIN_CODE_LENGTH = 8;
    /// <summary>
    /// Room chat has its own pair beside MIN_LENGTH_CHAT_MESSAGE and MAX_LENGTH_CHAT_MESSAGE. Both
    /// now run from 2 to 64, but changing one pair leaves the other as it was.
    /// </summary>
    public const int MIN_LENGTH_CHAT_MESSAGE_IN_ROOM = 2;
    public const int MAX_LENGTH_CHAT_MESSAGE_IN_ROOM = 64;
    public const int MIN_LENGTH_CONTENT_FEEDBACK = 10;
    public const int MAX_LENGTH_CONTENT_FEEDBACK = 500;
    public const int MIN_LENGTH_GIFTCODE = 6;
    public const int MAX_LENGTH_GIFTCODE = 20;
    public const int MIN_LENGTH_CHAT_MESSAGE = 2;
    public const int MAX_LENGTH_CHAT_MESSAGE = 64;
    public const int MIN_LENGTH_KEYWORD = 3;
    public const int MAX_LENGTH_KEYWORD = 18;
    /// <summary>
    /// Only an upper limit exists for the captcha, so there is no matching minimum to test.
    /// </summary>
    public const int MAX_LENGTH_CAPTCHA = 6;
}
