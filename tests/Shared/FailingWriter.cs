using System.Text;

namespace Testing;

/// <summary>A text writer whose every write fails like a full disk.</summary>
public sealed class FailingWriter : TextWriter
{
    public int Attempts { get; private set; }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Fail();

    public override void Write(string? value) => Fail();

    public override void WriteLine(string? value) => Fail();

    public override void Flush() => Fail();

    private void Fail()
    {
        Attempts++;
        throw new IOException("No space left on device");
    }
}
