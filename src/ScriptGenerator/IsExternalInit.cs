namespace System.Runtime.CompilerServices;

/// <summary>Records compile for netstandard2.0, which lacks the marker type their init accessors need.</summary>
internal static class IsExternalInit;
