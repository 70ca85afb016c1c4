using Engine;

/// <summary>
/// The target of a model's animation events: an event calls <see cref="ExcecuteCmd"/> with a command
/// number, and the first command of that number in the table plays its sound through the game's hook.
/// </summary>
public class AnimationEvents : Script
{
    public enum CommandType { PlaySound = 0 }

    public struct Command
    {
        public int cmd;
        public CommandType type;
        public AudioClip? clip;
        public uint value;
    }

    /// <summary>Plays a clip on a sound channel; set by the game modules, shared by every instance.</summary>
    public static Action<AudioClip?, uint>? playSound;

    public List<Command> commands = new();

    public void ExcecuteCmd(int cmd)
    {
        int index = commands.FindIndex(c => c.cmd == cmd);
        if (index < 0) return;
        var command = commands[index];
        if (command.type != CommandType.PlaySound || playSound == null) return;
        playSound(command.clip, command.value);
    }
}
