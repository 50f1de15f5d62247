namespace Gloam.Engine.Levels;

/// <summary>A problem found in a level file: the file, the object and the field it is about.</summary>
public readonly record struct LevelProblem(string File, string ObjectPath, string Field, string Message)
{
    /// <summary>"file: object: field: problem", with control characters from the data escaped.</summary>
    public override string ToString() => $"{Printable.Text(File)}: {Printable.Text(ObjectPath)}: {Printable.Text(Field)}: {Printable.Text(Message, 400)}";
}

/// <summary>The problems found while building one level file, each tagged with that file.</summary>
sealed class LevelProblemList(string file)
{
    public readonly List<LevelProblem> Items = new();

    public void Add(string objectPath, string field, string message) => Items.Add(new(file, objectPath, field, message));

    /// <summary>Records a value of the wrong kind; always false, so a reader can return it.</summary>
    public bool Wrong(string objectPath, string field, string expected)
    {
        Add(objectPath, field, "wrong type: expected " + expected);
        return false;
    }
}
