using System.Globalization;

namespace Platform.Purchasing;

public enum StoreOutcomeKind
{
    /// <summary>Paid: the purchase is recorded and reported.</summary>
    Success,
    /// <summary>Paid with a test card: the receipt is marked test.</summary>
    Test,
    Cancel,
    /// <summary>The library fails with a code.</summary>
    Fail,
    /// <summary>Paid and recorded, but the library never answers (as when the game is closed mid-purchase).</summary>
    None,
}

/// <summary>What the local store does with one purchase.</summary>
public readonly record struct StoreOutcome(StoreOutcomeKind Kind, int Code = 0)
{
    public const string Forms = "success|test|cancel|fail:CODE|none";

    public static StoreOutcome Success => new(StoreOutcomeKind.Success);

    public static StoreOutcome Test => new(StoreOutcomeKind.Test);

    public static StoreOutcome Cancel => new(StoreOutcomeKind.Cancel);

    public static StoreOutcome None => new(StoreOutcomeKind.None);

    public static StoreOutcome Fail(int code) => new(StoreOutcomeKind.Fail, code);

    /// <summary>success, test, cancel, fail:CODE (a whole number) or none.</summary>
    public static bool TryParse(string? text, out StoreOutcome outcome, out string error)
    {
        error = "";
        outcome = Success;
        switch (text)
        {
            case "success":
                return true;
            case "test":
                outcome = Test;
                return true;
            case "cancel":
                outcome = Cancel;
                return true;
            case "none":
                outcome = None;
                return true;
        }
        const string prefix = "fail:";
        if (text != null && text.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code))
        {
            outcome = Fail(code);
            return true;
        }
        error = $"{text}: expected {Forms}";
        return false;
    }
}
