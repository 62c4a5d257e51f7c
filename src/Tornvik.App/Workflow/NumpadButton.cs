/*
 * Keypad keys whose values 0 to 9 equal their digits, because Model casts them to make labels.
 */
namespace Tornvik.Workflow;

/// <summary>The keys of the on-screen keypad.</summary>
public enum NumpadButton
{
    ZERO = 0,
    ONE = 1,
    TWO = 2,
    THREE = 3,
    FOUR = 4,
    FIVE = 5,
    SIX = 6,
    SEVEN = 7,
    EIGHT = 8,
    NINE = 9,
    C = 10,
    BACKSPACE = 11,
    POINT = 12,
    POSITIVE_NEGATIVE = 13,
    OK = 14,
}
