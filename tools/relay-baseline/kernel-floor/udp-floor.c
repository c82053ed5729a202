// What the kernel alone costs per small UDP datagram on loopback, one system call per datagram against batched calls.
// usage: udp-floor send|recv BATCH RATE SECONDS PEERS PEER_CORE
//   send: this process sends RATE datagrams a second, round robin to PEERS sockets that a child drains;
//   recv: this process receives RATE datagrams a second from PEERS sockets of a child.
// Prints the measured process's CPU (user and system) per datagram; BATCH 1 is sendto/recvfrom, more is sendmmsg/recvmmsg.
#define _GNU_SOURCE
#include <arpa/inet.h>
#include <netinet/in.h>
#include <sched.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/epoll.h>
#include <sys/resource.h>
#include <sys/socket.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

enum { Size = 100, MaxBatch = 64 };

static double now(void) { struct timespec t; clock_gettime(CLOCK_MONOTONIC, &t); return t.tv_sec + t.tv_nsec / 1e9; }
static double cpu(void) {
    struct rusage u; getrusage(RUSAGE_SELF, &u);
    return u.ru_utime.tv_sec + u.ru_utime.tv_usec / 1e6 + u.ru_stime.tv_sec + u.ru_stime.tv_usec / 1e6;
}
static void pin(int core) { cpu_set_t c; CPU_ZERO(&c); CPU_SET(core, &c); sched_setaffinity(0, sizeof c, &c); }
// Paced like a server's beats: whatever fell due in the last 0.2 ms goes out together.
static void nap(void) { struct timespec t = { 0, 200000 }; nanosleep(&t, NULL); }

static int bound_socket(struct sockaddr_in *address) {
    int s = socket(AF_INET, SOCK_DGRAM | SOCK_NONBLOCK, 0);
    int size = 4 << 20;
    setsockopt(s, SOL_SOCKET, SO_RCVBUF, &size, sizeof size);
    struct sockaddr_in local = { .sin_family = AF_INET, .sin_addr.s_addr = htonl(INADDR_LOOPBACK) };
    bind(s, (void *)&local, sizeof local);
    socklen_t length = sizeof *address;
    getsockname(s, (void *)address, &length);
    return s;
}

static void prepare(struct mmsghdr *m, struct iovec *v, char (*buffers)[1500], struct sockaddr_in *from) {
    for (int i = 0; i < MaxBatch; i++) {
        v[i].iov_base = buffers[i]; v[i].iov_len = 1500;
        memset(&m[i], 0, sizeof m[i]);
        m[i].msg_hdr.msg_iov = &v[i]; m[i].msg_hdr.msg_iovlen = 1;
        if (from) { m[i].msg_hdr.msg_name = &from[i]; m[i].msg_hdr.msg_namelen = sizeof from[i]; }
    }
}

// The child's side when this process sends: drains every socket, batched, until killed.
static void drain(int *sockets, int count) {
    int ep = epoll_create1(0);
    for (int i = 0; i < count; i++) {
        struct epoll_event e = { .events = EPOLLIN, .data.fd = sockets[i] };
        epoll_ctl(ep, EPOLL_CTL_ADD, sockets[i], &e);
    }
    static struct mmsghdr m[MaxBatch]; static struct iovec v[MaxBatch]; static char buffers[MaxBatch][1500];
    prepare(m, v, buffers, NULL);
    struct epoll_event ready[256];
    for (;;) {
        int n = epoll_wait(ep, ready, 256, -1);
        for (int i = 0; i < n; i++) while (recvmmsg(ready[i].data.fd, m, MaxBatch, 0, NULL) > 0) {}
    }
}

static long measure_send(int batch, double rate, double seconds, int peers, int peer_core, double *used) {
    struct sockaddr_in *to = calloc(peers, sizeof *to);
    int *sockets = calloc(peers, sizeof *sockets);
    for (int i = 0; i < peers; i++) sockets[i] = bound_socket(&to[i]);
    pid_t child = fork();
    if (child == 0) { pin(peer_core); drain(sockets, peers); }
    struct sockaddr_in self; int s = bound_socket(&self);
    char payload[Size]; memset(payload, 7, sizeof payload);
    struct iovec v = { payload, sizeof payload };
    struct mmsghdr m[MaxBatch];
    long sent = 0, next = 0; double start = now(), cpu_start = cpu();
    while (now() - start < seconds) {
        long due = (long)((now() - start) * rate);
        while (sent < due) {
            int k = 0;
            for (; k < batch && sent + k < due; k++, next = (next + 1) % peers) {
                memset(&m[k], 0, sizeof m[k]);
                m[k].msg_hdr.msg_name = &to[next]; m[k].msg_hdr.msg_namelen = sizeof to[next];
                m[k].msg_hdr.msg_iov = &v; m[k].msg_hdr.msg_iovlen = 1;
            }
            if (batch == 1) sendto(s, payload, sizeof payload, 0, m[0].msg_hdr.msg_name, sizeof to[0]);
            else sendmmsg(s, m, k, 0);
            sent += k;
        }
        nap();
    }
    *used = cpu() - cpu_start;
    kill(child, SIGKILL); waitpid(child, NULL, 0);
    return sent;
}

static long measure_receive(int batch, double rate, double seconds, int peers, int peer_core, double *used) {
    struct sockaddr_in self; int s = bound_socket(&self);
    pid_t child = fork();
    if (child == 0) {
        pin(peer_core);
        struct sockaddr_in ignored; int *from = calloc(peers, sizeof *from);
        for (int i = 0; i < peers; i++) from[i] = bound_socket(&ignored);
        char payload[Size]; memset(payload, 7, sizeof payload);
        long sent = 0; double start = now();
        for (;;) {
            for (long due = (long)((now() - start) * rate); sent < due; sent++)
                sendto(from[sent % peers], payload, sizeof payload, 0, (void *)&self, sizeof self);
            nap();
        }
    }
    int ep = epoll_create1(0);
    struct epoll_event e = { .events = EPOLLIN, .data.fd = s };
    epoll_ctl(ep, EPOLL_CTL_ADD, s, &e);
    static struct mmsghdr m[MaxBatch]; static struct iovec v[MaxBatch]; static char buffers[MaxBatch][1500];
    static struct sockaddr_in senders[MaxBatch];
    prepare(m, v, buffers, senders);
    long received = 0; double start = now(), cpu_start = cpu();
    while (now() - start < seconds) {
        if (epoll_wait(ep, &e, 1, 100) <= 0) continue;
        if (batch == 1) {
            struct sockaddr_in sender; socklen_t length = sizeof sender;
            while (recvfrom(s, buffers[0], 1500, 0, (void *)&sender, &length) >= 0) { received++; length = sizeof sender; }
        } else {
            int n;
            while ((n = recvmmsg(s, m, batch, 0, NULL)) > 0) {
                received += n;
                for (int i = 0; i < n; i++) m[i].msg_hdr.msg_namelen = sizeof senders[i];
            }
        }
    }
    *used = cpu() - cpu_start;
    kill(child, SIGKILL); waitpid(child, NULL, 0);
    return received;
}

int main(int argc, char **argv) {
    if (argc < 7) { fprintf(stderr, "usage: udp-floor send|recv BATCH RATE SECONDS PEERS PEER_CORE\n"); return 2; }
    int sending = strcmp(argv[1], "send") == 0, batch = atoi(argv[2]), peers = atoi(argv[5]), peer_core = atoi(argv[6]);
    double rate = atof(argv[3]), seconds = atof(argv[4]), used;
    if (batch < 1 || batch > MaxBatch) { fprintf(stderr, "BATCH is 1 to %d\n", MaxBatch); return 2; }
    long count = sending ? measure_send(batch, rate, seconds, peers, peer_core, &used)
                         : measure_receive(batch, rate, seconds, peers, peer_core, &used);
    printf("udp %s, %s: %ld datagrams, %.2f us CPU each (%.3f cores at %.0f a second, %d peers)\n", argv[1],
           batch == 1 ? (sending ? "sendto" : "recvfrom") : (sending ? "sendmmsg" : "recvmmsg"), count,
           used / count * 1e6, used / seconds, rate, peers);
    return 0;
}
