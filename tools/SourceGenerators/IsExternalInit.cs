namespace System.Runtime.CompilerServices;

// Records need this type, which netstandard2.0 (the compiler's host for generators) lacks.
internal static class IsExternalInit
{
}
