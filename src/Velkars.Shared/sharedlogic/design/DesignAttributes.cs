namespace Velkars.Shared.SharedLogic.Design;

/// <summary>Names the design page a field is filled from; module fields that receive a page carry the same name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class GooglePageRefAttribute(string pageName) : Attribute
{
    public string PageName { get; } = pageName;
}

/// <summary>Names the source spreadsheet of a whole definitions class; no class of the game carries it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GoogleSpreadsheetUriAttribute : Attribute
{
    public GoogleSpreadsheetUriAttribute(string uri) { Uri = uri; }

    public GoogleSpreadsheetUriAttribute(string uri, string copyTo)
    {
        Uri = uri;
        CopyTo = copyTo;
    }

    public string Uri { get; }
    public string? CopyTo { get; }
}

/// <summary>A definitions object: after its lists were filled it rebuilds its derived lookups.</summary>
public interface IGameDefinitions
{
    void OnAfterDeserialize();
}

/// <summary>The result of validating a replaced design page.</summary>
public readonly record struct DefValidationResult(bool Success, string? Error = null);

/// <summary>A design row that can check a replacement page.</summary>
public interface IValidatableDef
{
    DefValidationResult Validate(object oldPage, object newPage, object newDefinitions);
}
