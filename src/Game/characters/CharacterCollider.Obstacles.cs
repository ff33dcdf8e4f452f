
namespace HordeRunner.Game.Characters;

public partial class CharacterCollider
{
    void TouchObstacle(Collider c, SceneObject o)
    {
        var hero = controller.sceneObject;
        // Standing on a platform that has become ground.
        if (ColliderDetection.CheckGround(o, hero)) return;

        var direction = ColliderDetection.ReturnDirection(o, hero);

        var obstacle = o.GetComponent<Obstacle>();
        if (obstacle != null) c.enabled = false;
        else obstacle = o.GetComponentInParent<Obstacle>();
        if (obstacle == null)
        {
            // A content mistake: an obstacle-layer volume with no obstacle above it.
            Log.Warning("Obstacle volume without an obstacle: " + o.name);
            return;
        }

        // Switch off the obstacle's volumes so this encounter is reported once, invincible or not.
        var children = obstacle.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (child.layer == k_ObstacleLayerIndex) child.SetActive(false);
        }

        var character = controller.character;
        if (obstacle.destroyType == 1 && character != null && character.canDestroyType == 1)
        {
            obstacle.Destroyed();
            return;
        }

        if (obstacle is ZombieObstacle && controller.isSliding)
        {
            controller.killedZombie += 1;
            PlayOn(zombieKillSound);
            feedback?.Kill(obstacle.transform.position + MathX.Up);
            obstacle.Destroyed();
            if (gameState != null) gameState.ZombieKill();
            return;
        }

        // From here on the runner goes on through the obstacle, so the camera will too.
        passedThrough = obstacle;
        passedThroughCount++;
        if (m_Invincible || controller.IsCheatInvincible()) return;

        obstacle.Impacted();
        feedback?.Crash(transform.position + MathX.Up * 0.8f);

        if ((direction == HitDirection.Left || direction == HitDirection.Right) && obstacle.sideCanBeHitted)
            controller.HitSide(direction);
        else
            controller.Hit();

        if (controller.currentLife <= 0)
        {
            if (character != null) PlayOn(character.deathSound);
            var track = controller.trackManager;
            m_DeathData = new DeathEvent
            {
                character = character != null ? character.characterName : "",
                themeUsed = track.currentTheme != null ? track.currentTheme.themeName : "",
                obstacleType = obstacle.GetType().Name,
                coins = controller.coins,
                premium = controller.premium,
                score = track.score,
                worldDistance = track.worldDistance,
            };
        }
    }
}
