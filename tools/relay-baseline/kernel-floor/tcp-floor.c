// What the kernel alone costs per small TCP write and per read on loopback, spread over many connections.
// usage: tcp-floor send|recv RATE SECONDS CONNECTIONS PEER_CORE
//   send: this process writes RATE messages of 100 bytes a second, round robin over the connections, a child reads them;
//   recv: a child writes them, this process reads. Prints the measured process's CPU (user and system) per message.
#define _GNU_SOURCE
#include <arpa/inet.h>
#include <netinet/in.h>
#include <netinet/tcp.h>
#include <sched.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/epoll.h>
#include <sys/resource.h>
#include <sys/socket.h>
#include <sys/wait.h>
#include <fcntl.h>
#include <time.h>
#include <unistd.h>

static double now(void) { struct timespec t; clock_gettime(CLOCK_MONOTONIC, &t); return t.tv_sec + t.tv_nsec / 1e9; }
static double cpu(void) { struct rusage u; getrusage(RUSAGE_SELF, &u);
    return u.ru_utime.tv_sec + u.ru_utime.tv_usec / 1e6 + u.ru_stime.tv_sec + u.ru_stime.tv_usec / 1e6; }
static void pin(int core) { cpu_set_t c; CPU_ZERO(&c); CPU_SET(core, &c); sched_setaffinity(0, sizeof c, &c); }
static void nonblocking(int s) { fcntl(s, F_SETFL, fcntl(s, F_GETFL) | O_NONBLOCK); int one = 1; setsockopt(s, IPPROTO_TCP, TCP_NODELAY, &one, sizeof one); }
// Reads every connection given until killed (seconds 0) or for that long; returns the messages read.
static long reader(int *c, int n, double seconds) {
    int ep = epoll_create1(0);
    for (int i = 0; i < n; i++) { struct epoll_event e = { .events = EPOLLIN, .data.fd = c[i] }; epoll_ctl(ep, EPOLL_CTL_ADD, c[i], &e); }
    struct epoll_event ev[256]; char buf[65536]; long bytes = 0; double start = now();
    while (seconds <= 0 || now() - start < seconds) {
        int k = epoll_wait(ep, ev, 256, 100);
        for (int i = 0; i < k; i++) { ssize_t r; while ((r = read(ev[i].data.fd, buf, sizeof buf)) > 0) bytes += r; }
    }
    return bytes / 100;
}
// Writes RATE messages a second round robin, paced like a server's beats, until killed (seconds 0) or for that long.
static void writer(int *c, int n, double rate, double seconds, long *sent) {
    char payload[100]; memset(payload, 7, sizeof payload); double start = now(); long next = 0;
    while (seconds <= 0 || now() - start < seconds) {
        long due = (long)((now() - start) * rate);
        while (*sent < due) { if (write(c[next], payload, sizeof payload) < 0) {} (*sent)++; next = (next + 1) % n; }
        struct timespec nap = { 0, 200000 }; nanosleep(&nap, NULL);
    }
}
int main(int argc, char **argv) {
    if (argc < 6) { fprintf(stderr, "usage: tcp-floor send|recv RATE SECONDS CONNECTIONS PEER_CORE\n"); return 2; }
    int sending = strcmp(argv[1], "send") == 0, n = atoi(argv[4]); double rate = atof(argv[2]), seconds = atof(argv[3]);
    int l = socket(AF_INET, SOCK_STREAM, 0); struct sockaddr_in a = { .sin_family = AF_INET, .sin_addr.s_addr = htonl(INADDR_LOOPBACK) };
    bind(l, (void *)&a, sizeof a); listen(l, 4096); socklen_t al = sizeof a; getsockname(l, (void *)&a, &al);
    int *mine = calloc(n, sizeof *mine), *theirs = calloc(n, sizeof *theirs);
    for (int i = 0; i < n; i++) { theirs[i] = socket(AF_INET, SOCK_STREAM, 0); connect(theirs[i], (void *)&a, sizeof a); mine[i] = accept(l, NULL, NULL); nonblocking(mine[i]); nonblocking(theirs[i]); }
    pid_t child = fork();
    if (child == 0) { pin(atoi(argv[5])); long s = 0; if (sending) reader(theirs, n, 0); else writer(theirs, n, rate, 0, &s); return 0; }
    double c0 = cpu(); long count = 0;
    if (sending) writer(mine, n, rate, seconds, &count); else count = reader(mine, n, seconds);
    double used = cpu() - c0;
    kill(child, SIGKILL); waitpid(child, NULL, 0);
    printf("tcp %s: %ld messages, %.2f us CPU each (%.3f cores at %.0f a second, %d connections)\n", argv[1], count, used / count * 1e6, used / seconds, rate, n);
    return 0;
}
