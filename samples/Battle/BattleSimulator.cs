using Proto;

namespace Battle;

/// <summary>A tiny deterministic battle: the hero and a monster trade blows until one falls.</summary>
public static class BattleSimulator
{
    public static (bool heroWon, int rounds) Fight(PlayerInfo hero, int heroAttack, int heroHp, int monsterAttack, int monsterHp)
    {
        int rounds = 0;
        while (heroHp > 0 && monsterHp > 0 && rounds < 1000)
        {
            rounds++;
            monsterHp -= heroAttack + hero.Level;
            if (monsterHp <= 0) break;
            heroHp -= monsterAttack;
        }
        return (monsterHp <= 0, rounds);
    }
}
