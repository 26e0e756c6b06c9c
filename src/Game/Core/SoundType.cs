/// <summary>Every sound of the game; the value is also the index into <c>SoundManager.audioClips</c>.</summary>
public enum SoundType
{
    BG_SOUND_DEFAULT = 0,
    BG_SOUND_INGAME = 1,
    WIN = 2,
    LOSE = 3,
    ENEMY_ATTACK = 4,
    BOMB = 5,
    PICK_ITEM = 6,
    HIT_BY_LAVA = 7,
    HIT_BY_ENEMY = 8,
    OPENING_CHEST = 9,
    COMPLETE_LEVEL = 10,
    LAVA_HIT_ITEM = 11,
    CLICK_ON_BTN = 12,
    CASTLE_BG_SOUND = 13,
    CASTLE_HAMMER_HIT = 14,
}
