/*
 * The desktop launcher library: the three entry points the launcher agent calls. Each call is
 * appended as one line to the file named by GAME_LAUNCHER_LOG (when set); the authentication
 * answers GAME_LAUNCHER_AUTH (a decimal number, 1 when unset).
 */
#include <stdio.h>
#include <stdlib.h>

static void record(const char *line, const char *arg)
{
    const char *path = getenv("GAME_LAUNCHER_LOG");
    if (path == NULL || path[0] == '\0')
        return;
    FILE *f = fopen(path, "a");
    if (f == NULL)
        return;
    fprintf(f, "%s %s\n", line, arg != NULL ? arg : "");
    fclose(f);
}

int QH_UserAuthentic(void *window)
{
    char text[32];
    snprintf(text, sizeof text, "%p", window);
    record("QH_UserAuthentic", text);
    const char *answer = getenv("GAME_LAUNCHER_AUTH");
    return answer != NULL && answer[0] != '\0' ? atoi(answer) : 1;
}

int QH_Open360Game(void)
{
    record("QH_Open360Game", NULL);
    return 0;
}

int QH_OpenPayUrl(const char *url)
{
    record("QH_OpenPayUrl", url);
    return 0;
}
