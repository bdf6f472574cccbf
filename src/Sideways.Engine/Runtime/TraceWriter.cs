using System.Globalization;
using System.Text;

namespace Sideways.Engine;

/// <summary>
/// The per-frame CSV trace (--trace): game time, the player's position, Mph and each wheel's sideways slip.
/// Values are formatted straight into a reused byte buffer, so a traced frame allocates nothing.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    /// <summary>Cars have four wheels; more columns appear when the player has more at the first frame.</summary>
    public const int MinWheelColumns = 4;
    private readonly FileStream stream;
    private readonly PlayerProbe probe = new();
    private readonly byte[] line = new byte[4096];
    private int wheelColumns = -1;
    private int used;

    public TraceWriter(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1 << 16);
    }

    /// <summary>Appends this frame's line (and the header before the first one).</summary>
    public void WriteFrame()
    {
        probe.Refresh();
        if (wheelColumns < 0) WriteHeader();
        used = 0;
        Put(GameTime.Now);
        var player = probe.Player;
        if (player is not null)
        {
            var p = player.Transform.Position;
            Comma(); Put(p.X); Comma(); Put(p.Y); Comma(); Put(p.Z);
        }
        else { Comma(); Comma(); Comma(); }
        Comma();
        float mph = probe.Mph;
        if (!float.IsNaN(mph)) Put(mph);
        var wheels = probe.Wheels;
        for (int i = 0; i < wheelColumns; i++)
        {
            Comma();
            if (i < wheels.Count) Put(wheels[i].SidewaysSlip);
        }
        line[used++] = (byte)'\n';
        stream.Write(line, 0, used);
    }

    private void WriteHeader()
    {
        wheelColumns = Math.Max(MinWheelColumns, probe.Wheels.Count);
        var sb = new StringBuilder("time,x,y,z,mph");
        for (int i = 0; i < wheelColumns; i++) sb.Append(",slip").Append(i.ToString(CultureInfo.InvariantCulture));
        sb.Append('\n');
        stream.Write(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    private void Comma() => line[used++] = (byte)',';

    private void Put(float v)
    {
        // Leave room for the longest float and the rest of the line.
        if (used > line.Length - 64) return;
        if (v.TryFormat(line.AsSpan(used), out int n, "R", CultureInfo.InvariantCulture)) used += n;
    }

    public void Dispose()
    {
        stream.Flush();
        stream.Dispose();
    }
}
