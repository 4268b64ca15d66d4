// LevelFileException — a mission's level file is malformed; the message names the file, the level and the field.
namespace Quorvale.Game.Levels;

public sealed class LevelFileException : Exception
{
    public string File { get; }
    /// <summary>1-based level slot within the file, or 0 when the fault is outside the levels.</summary>
    public int Level { get; }
    public string Field { get; }

    public LevelFileException(string file, int level, string field, string problem)
        : base(level > 0 ? $"{file}: level {level}: field '{field}': {problem}" : $"{file}: field '{field}': {problem}")
    {
        File = file;
        Level = level;
        Field = field;
    }
}
