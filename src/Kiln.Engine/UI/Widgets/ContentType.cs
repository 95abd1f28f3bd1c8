namespace Kiln.Engine.UI;

/// <summary>What an input field accepts, and whether it hides what is typed.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,

    /// <summary>Letters, spaces and apostrophes, each word capitalised.</summary>
    Name,
    EmailAddress,

    /// <summary>Anything, shown as asterisks.</summary>
    Password,

    /// <summary>Digits, shown as asterisks.</summary>
    Pin,
}
