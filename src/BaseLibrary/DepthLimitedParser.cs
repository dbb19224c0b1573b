using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace BaseLibrary;

/// <summary>
/// Passes a parser's events on and stops at a collection nested deeper than <see cref="MaxDepth"/>, so that the
/// node builder, which recurses once per level, never sees a file deep enough to overflow the stack.
/// </summary>
internal sealed class DepthLimitedParser(IParser inner, string file) : IParser
{
    public const int MaxDepth = 64;

    private int _depth;

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext())
            return false;
        switch (inner.Current)
        {
            case MappingStart or SequenceStart:
                if (++_depth > MaxDepth)
                {
                    var at = inner.Current.Start;
                    throw new DefinitionException(new SourcePos(file, (int)at.Line, (int)at.Column),
                        $"expected at most {MaxDepth} levels of nesting");
                }
                break;
            case MappingEnd or SequenceEnd:
                _depth--;
                break;
        }
        return true;
    }
}
